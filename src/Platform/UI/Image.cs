using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A sprite (or, without one, a plain colour) drawn over the element's rectangle: stretched,
/// nine-sliced by the sprite's border, or filled part-way (bars, gauges, radial timers).
/// </summary>
public sealed class Image : Graphic
{
    // Sliced borders: one sprite pixel is one canvas unit at this many pixels per world unit.
    private const float ReferencePixelsPerUnit = 100f;

    private static readonly Sprite WhiteSprite = new(Texture.SolidWhite, 1f, "white");
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while a button's sprite transition asks for it.</summary>
    internal Sprite? OverrideSprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts; see <see cref="IUiPainter.DrawFilled"/> for the values.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1; only used by <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the corners of a sliced image.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>The sprite actually drawn.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } s)
            RectTransform.SetSize(new Vector2(s.Source.Width, s.Source.Height) * (ReferencePixelsPerUnit / s.PixelsPerUnit));
    }

    protected internal override void Paint(IUiPainter painter, RectF rect, float alpha)
    {
        Color color = DrawColor(alpha);
        if (color.A <= 0f)
            return;
        Sprite? sprite = ActiveSprite;
        switch (Type)
        {
            case ImageType.Filled:
                if (_fillAmount <= 0f)
                    return;
                Sprite fillSprite = sprite ?? WhiteSprite;
                painter.DrawFilled(fillSprite, Fit(fillSprite, rect), FillMethod, FillOrigin, FillClockwise, _fillAmount, color);
                return;
            case ImageType.Sliced when sprite is not null && !sprite.Border.IsEmpty:
                painter.DrawSliced(sprite, sprite.Border, ReferencePixelsPerUnit / sprite.PixelsPerUnit * PixelsPerUnitMultiplier, rect, color);
                return;
            default:
                if (sprite is null)
                    painter.FillRect(rect, color);
                else
                    painter.DrawSprite(sprite, Fit(sprite, rect), color);
                return;
        }
    }

    private RectF Fit(Sprite sprite, RectF rect)
    {
        if (!PreserveAspect || sprite.Source.Height == 0 || rect.Height <= 0f)
            return rect;
        float spriteAspect = sprite.Source.Width / (float)sprite.Source.Height;
        float rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new RectF(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        float w = rect.Height * spriteAspect;
        return new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }
}
