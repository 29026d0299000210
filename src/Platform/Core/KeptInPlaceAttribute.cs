namespace DisasterDash.Platform.Core;

/// <summary>
/// Marks a component field that a scene kept from one load to the next leaves as it is when it puts the
/// component back as built: the engine's own bookkeeping of the component, which the engine keeps true,
/// or something made once that stays right for the same objects (a callback bound to the component).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptInPlaceAttribute : Attribute;
