using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.State;

/// <summary>Swaps the picture of its object's renderer for its Arabic version when the game is in Arabic.</summary>
public sealed class TextureTranslation : Component
{
    /// <summary>The renderer on the same object, taken before the first frame.</summary>
    public Renderer? renderer;

    /// <summary>The picture to draw in Arabic (set with the screen).</summary>
    public Texture? arabicVersion;

    protected override void Start()
    {
        renderer = GetComponent<Renderer>();
        if (renderer is null)
        {
            Log.Warning($"TextureTranslation on \"{Name}\" found no renderer to translate");
            return;
        }
        if (Globals.isArabic)
            renderer.Material.SetTexture(Material.MainTextureName, arabicVersion);
    }
}
