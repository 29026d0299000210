namespace DisasterDash.Platform.Tweening;

/// <summary>What a tween drives; the engine applies each kind without delegates where it can.</summary>
internal enum TweenKind
{
    FloatProperty,
    IntProperty,
    FloatValue,
    Position,
    LocalPosition,
    PositionX,
    PositionY,
    LocalPositionX,
    LocalPositionY,
    LocalScale,
    LocalRotation,
    AnchoredPosition,
    AnchoredX,
    AnchoredY,
    SizeDelta,
    OrthographicSize,
    Volume,
    FillAmount,
    GraphicAlpha,
    GraphicColor,
    RendererAlpha,
    GroupAlpha,
    ShakePosition,
    ShakeLocalPosition,
    ShakeAnchoredPosition,
    TextReveal,
}
