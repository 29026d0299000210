namespace DisasterDash.Platform.Animation;

/// <summary>The built-in values an animation track can drive on its target object.</summary>
public enum AnimationProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalScaleX,
    LocalScaleY,

    /// <summary>Both scale axes at once.</summary>
    LocalScale,

    /// <summary>Degrees, counter-clockwise.</summary>
    LocalRotation,

    /// <summary>The alpha of the object's renderer colour.</summary>
    RendererAlpha,

    /// <summary>A value set through the track's own setter.</summary>
    Custom,
}
