namespace DisasterDash.Platform.Rendering;

/// <summary>
/// A picture held in memory as RGBA bytes (premultiplied alpha, row-major, top row first). The desktop
/// host uploads it to the GPU on first draw and keeps the GPU copy in <see cref="GpuHandle"/>; headless
/// runs never touch the pixels.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, 4 bytes a pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>The host's GPU copy; set and owned by the renderer.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>A 1×1 white texture, handy for solid rectangles and tests.</summary>
    public static Texture SolidWhite { get; } = new("white", 1, 1, [255, 255, 255, 255]);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
