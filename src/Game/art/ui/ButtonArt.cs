using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Ui;

/// <summary>The three faces of a button, each nine-sliced (see <see cref="Sprite.Border"/>) and the same size.</summary>
public sealed record ButtonArt(Sprite Normal, Sprite Pressed, Sprite Disabled)
{
    /// <summary>The three faces in order, for listings.</summary>
    public IReadOnlyList<Sprite> All => [Normal, Pressed, Disabled];
}
