using System.Numerics;
using System.Text;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A text label. Font size is in canvas units. <see cref="LineSpacing"/> is a factor of the line
/// height; a negative factor stacks wrapped lines upwards (the first line at the bottom). Wrapped Arabic
/// needs no flip: its lines are broken in reading order (see <see cref="DisasterDash.Platform.Text.LineBreaker"/>). With <see cref="BestFit"/> the size
/// shrinks between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> until the text fits.
/// A label of changing numbers (a counter, a score) is given them with <see cref="SetNumber"/>: they are
/// written with its <see cref="NumberFormat"/> into a buffer it keeps, and a one-line label is drawn from
/// that buffer, so a new number makes no string.
/// </summary>
public sealed class Text : Graphic
{
    private const int NumberRoom = 24;

    private string _text = "";

    // The shown text of a label of numbers, written by SetNumbers; its string (Value) is made from it
    // only when asked for, and then kept until the numbers change again.
    private StringBuilder? _chars;
    private bool _showsChars;
    private bool _textStale;
    private string? _numberFormat;
    private bool _formatBreaksLines;

    // Best-fit result and what it was computed for.
    private float _fitSize = -1f;
    private string? _fitText;
    private Vector2 _fitBox;
    private ITextMeasurer? _fitMeasurer;

    public string Value
    {
        get
        {
            if (_textStale)
            {
                _text = _chars!.ToString();
                _textStale = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _showsChars = false;
            _textStale = false;
        }
    }

    /// <summary>
    /// The pattern <see cref="SetNumber"/> writes its numbers with, "{0}" and "{1}" their places (see
    /// <see cref="NumberText"/>); <see cref="NumberText.Alone"/> when not set. Set when the label is built:
    /// the buffer is made then, and a scene's preparation rasterises the pattern's letters, and each digit
    /// beside them, before the first number is shown.
    /// </summary>
    public string? NumberFormat
    {
        get => _numberFormat;
        set
        {
            _numberFormat = value;
            _formatBreaksLines = value is not null && value.Contains('\n');
            if (value is not null && _chars is null)
                _chars = new StringBuilder(value.Length + NumberRoom);
        }
    }

    /// <summary>
    /// Texts the label may be given while its scene is up besides the one it has (the names an advert may
    /// show): a scene's preparation rasterises their letters with its own. Null when it shows only what it has.
    /// </summary>
    public IReadOnlyList<string>? PreparedTexts { get; set; }

    /// <summary>Shows <paramref name="value"/> in the label's <see cref="NumberFormat"/>.</summary>
    public void SetNumber(int value) => SetNumbers(value, 0);

    /// <summary>Shows the two numbers in the label's <see cref="NumberFormat"/>: <paramref name="first"/> at "{0}", <paramref name="second"/> at "{1}".</summary>
    public void SetNumbers(int first, int second)
    {
        string format = _numberFormat ?? NumberText.Alone;
        _chars ??= new StringBuilder(format.Length + NumberRoom);
        NumberText.Write(_chars, format, first, second);
        _showsChars = true;
        _textStale = true;
    }

    /// <summary>The number of characters shown.</summary>
    public int Length => _showsChars ? _chars!.Length : _text.Length;

    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    public bool BestFit { get; set; }

    public int MinFontSize { get; set; } = 10;

    public int MaxFontSize { get; set; } = 300;

    /// <summary>Width of the text on one line at the font size, by the UI's measurer.</summary>
    public float PreferredWidth => Engine.Ui.TextMeasurer.MeasureText(Value, FontSize).X;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            ITextMeasurer m = Engine.Ui.TextMeasurer;
            var (lines, _) = TextLayout.Measure(m, Value, FontSize, RectTransform.Rect.Width, Wrap);
            return TextLayout.Height(m, lines, FontSize, LineSpacing);
        }
    }

    /// <summary>The size the label is drawn at in a box of <paramref name="box"/>.</summary>
    public float ResolveFontSize(Vector2 box)
    {
        if (!BestFit)
            return FontSize;
        ITextMeasurer measurer = Engine.Ui.TextMeasurer;
        string text = Value;
        // By value: a label set to an equal new string every frame keeps its fit without a new search.
        if (!string.Equals(_fitText, text, StringComparison.Ordinal) || _fitBox != box || _fitMeasurer != measurer || _fitSize < 0f)
        {
            _fitSize = TextLayout.BestFit(measurer, text, box, MinFontSize, MaxFontSize, Wrap, LineSpacing);
            (_fitText, _fitBox, _fitMeasurer) = (text, box, measurer);
        }
        return _fitSize;
    }

    protected internal override void Paint(IUiPainter painter, RectF rect, float alpha)
    {
        if (Length == 0)
            return;
        Color color = DrawColor(alpha);
        if (color.A <= 0f)
            return;
        float size = ResolveFontSize(new Vector2(rect.Width, rect.Height));
        // Numbers on one line come from the buffer; a wrapped label of numbers is drawn from its string,
        // made once a change, whose broken lines the painter keeps.
        if (_showsChars && !Wrap && !_formatBreaksLines)
            painter.DrawLine(_chars!, size, rect, Alignment, color);
        else
            painter.DrawText(Value, size, rect, Alignment, color, LineSpacing, Wrap);
    }

    // A copy gets a buffer of its own.
    protected override void OnCloned()
    {
        if (_chars is not null)
            _chars = new StringBuilder(_chars.Capacity).Append(_chars);
    }

    public override string ToString() => $"Text \"{Value}\" on {GameObject.Name}";
}
