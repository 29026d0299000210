namespace DisasterDash.Platform.Rendering;

/// <summary>Nine-slice insets of a sprite, in the sprite's own pixels from each side.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
