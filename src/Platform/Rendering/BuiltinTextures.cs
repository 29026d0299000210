namespace DisasterDash.Platform.Rendering;

/// <summary>Textures the engine makes for itself.</summary>
public static class BuiltinTextures
{
    private static readonly Lazy<Texture> Disc = new(() => MakeDisc(32));

    /// <summary>A soft round dot, the default particle.</summary>
    public static Texture SoftDisc => Disc.Value;

    /// <summary>Makes the textures now, if they were not made before.</summary>
    public static void Prepare() => _ = Disc.Value;

    private static Texture MakeDisc(int size)
    {
        var pixels = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) * 2.5f, 0f, 1f);
                byte v = (byte)(a * 255f + 0.5f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v; // premultiplied white
            }
        }
        return new Texture("soft disc", size, size, pixels);
    }
}
