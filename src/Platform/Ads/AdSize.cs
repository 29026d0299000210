namespace DisasterDash.Platform.Ads;

/// <summary>A banner's size in canvas units; a width of 0 spans the window.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The network's standard banner: a strip along the window's width, 150 units high.</summary>
    public static AdSize Banner { get; } = new(0f, 150f);
}
