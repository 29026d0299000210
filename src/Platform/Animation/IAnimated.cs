using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Animation;

/// <summary>A component the render world advances once at the end of every frame while it is enabled.</summary>
internal interface IAnimated : ISlotted
{
    void Advance(float scaledDelta, float unscaledDelta);
}
