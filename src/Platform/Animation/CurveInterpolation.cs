namespace DisasterDash.Platform.Animation;

/// <summary>How a curve moves between two keyframes.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line.</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Constant,

    /// <summary>Eases out of one key and into the next (flat at every key).</summary>
    Smooth,
}
