using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A text label. Font size is in canvas units. <see cref="LineSpacing"/> is a factor of the line
/// height; a negative factor stacks wrapped lines upwards (the first line at the bottom). Wrapped Arabic
/// needs no flip: its lines are broken in reading order (see <see cref="DisasterDash.Platform.Text.LineBreaker"/>). With <see cref="BestFit"/> the size
/// shrinks between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> until the text fits.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";

    // Best-fit result and what it was computed for.
    private float _fitSize = -1f;
    private string? _fitText;
    private Vector2 _fitBox;
    private ITextMeasurer? _fitMeasurer;

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    public bool BestFit { get; set; }

    public int MinFontSize { get; set; } = 10;

    public int MaxFontSize { get; set; } = 300;

    /// <summary>Width of the text on one line at the font size, by the UI's measurer.</summary>
    public float PreferredWidth => Engine.Ui.TextMeasurer.MeasureText(_text, FontSize).X;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            ITextMeasurer m = Engine.Ui.TextMeasurer;
            var (lines, _) = TextLayout.Measure(m, _text, FontSize, RectTransform.Rect.Width, Wrap);
            return TextLayout.Height(m, lines, FontSize, LineSpacing);
        }
    }

    /// <summary>The size the label is drawn at in a box of <paramref name="box"/>.</summary>
    public float ResolveFontSize(Vector2 box)
    {
        if (!BestFit)
            return FontSize;
        ITextMeasurer measurer = Engine.Ui.TextMeasurer;
        // By value: a label set to an equal new string every frame keeps its fit without a new search.
        if (!string.Equals(_fitText, _text, StringComparison.Ordinal) || _fitBox != box || _fitMeasurer != measurer || _fitSize < 0f)
        {
            _fitSize = TextLayout.BestFit(measurer, _text, box, MinFontSize, MaxFontSize, Wrap, LineSpacing);
            (_fitText, _fitBox, _fitMeasurer) = (_text, box, measurer);
        }
        return _fitSize;
    }

    protected internal override void Paint(IUiPainter painter, RectF rect, float alpha)
    {
        if (_text.Length == 0)
            return;
        Color color = DrawColor(alpha);
        if (color.A <= 0f)
            return;
        float size = ResolveFontSize(new Vector2(rect.Width, rect.Height));
        painter.DrawText(_text, size, rect, Alignment, color, LineSpacing, Wrap);
    }

    public override string ToString() => $"Text \"{_text}\" on {GameObject.Name}";
}
