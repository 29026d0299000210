using SkiaSharp;

namespace DisasterDash.Game.Art.Maps;

/// <summary>
/// The colours of one map, from the sky down to the soil, plus an accent and the flood's water tint.
/// Convert with <see cref="ArtStyle.ToColor"/> where engine colours are wanted.
/// </summary>
public sealed record MapPalette(
    SKColor SkyTop,
    SKColor SkyBottom,
    SKColor Far,
    SKColor Mid,
    SKColor Near,
    SKColor Surface,
    SKColor Soil,
    SKColor SoilDark,
    SKColor Accent,
    SKColor Water);
