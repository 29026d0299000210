using System.Numerics;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A one-line text entry. A press on it takes the keyboard focus; typed text goes to the end of the
/// value, Backspace removes the last character (repeating while held), Enter or a press elsewhere ends
/// the edit. The value is shown in <see cref="TextComponent"/>, the <see cref="Placeholder"/> while it
/// is empty. <see cref="ValueChanged"/> fires after the label shows the new value, so a handler may
/// restyle the label (Arabic shaping); <see cref="EndEdit"/> fires when the focus leaves.
/// </summary>
// Re-listing IPointerHandler maps its click member to this class.
public sealed class InputField : Selectable, IPointerHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;
    private const float BlinkPeriod = 1.06f;
    private const float CaretWidth = 4f;

    private string _value = "";
    private bool _masked;
    private float _repeatTimer;
    private float _blinkTime;
    private string? _measuredText;
    private float _measuredWidth;

    /// <summary>The label that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty (a hint such as "Enter text").</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Longest value in characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public CharacterValidation Validation { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Shows every character as <see cref="MaskCharacter"/> (a password); the value itself is kept as typed.</summary>
    public bool IsMasked
    {
        get => _masked;
        set
        {
            _masked = value;
            UpdateDisplay();
        }
    }

    public char MaskCharacter { get; set; } = '\u2022';

    public event Action<string>? ValueChanged;

    public event Action<string>? EndEdit;

    public string Value
    {
        get => _value;
        set
        {
            string limited = Limit(value ?? "");
            if (limited == _value)
                return;
            _value = limited;
            UpdateDisplay();
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>Typed text goes to this field.</summary>
    public bool IsEditing => Engine.Ui.FocusedInput == this;

    public override PointerEvents HandledEvents => base.HandledEvents | PointerEvents.Click;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(string value)
    {
        _value = Limit(value ?? "");
        UpdateDisplay();
    }

    /// <summary>Takes the keyboard focus, as a press on the field does.</summary>
    public void Focus()
    {
        if (IsInteractable())
            Engine.Ui.SetFocus(this);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        Focus();
    }

    public void OnPointerClick(PointerEventData e) { }

    protected internal override void OnSubmit() => Focus();

    protected override void Awake() => UpdateDisplay();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsEditing)
            Engine.Ui.SetFocus(null);
    }

    internal void OnFocusGained() => _blinkTime = 0f;

    internal void OnFocusLost()
    {
        _repeatTimer = 0f;
        EndEdit?.Invoke(_value);
    }

    /// <summary>Applies this frame's typing; called by the UI for the focused field only.</summary>
    internal void ProcessTyping(InputState input, float unscaledDelta)
    {
        if (!IsInteractable())
        {
            Engine.Ui.SetFocus(null);
            return;
        }
        _blinkTime += unscaledDelta;
        string before = _value;
        string value = _value;
        foreach (ReadOnlyMemory<char> chunk in input.TypedText.GetChunks())
        {
            foreach (char ch in chunk.Span)
            {
                if (CharacterLimit > 0 && value.Length >= CharacterLimit)
                    break;
                if (Accepts(ch, value.Length))
                    value += ch;
            }
        }
        int deletions = Backspaces(input, unscaledDelta);
        if (deletions > 0 && value.Length > 0)
            value = value[..Math.Max(0, value.Length - deletions)];
        if (value != before)
        {
            _blinkTime = 0f;
            _value = value;
            UpdateDisplay();
            ValueChanged?.Invoke(_value);
        }
        if (input.WasKeyPressed(Key.Enter))
            Engine.Ui.SetFocus(null);
    }

    /// <summary>Draws the blinking caret after the text; the UI walk calls it after the field's children.</summary>
    internal void PaintCaret(IUiPainter painter, float canvasHeight, float alpha)
    {
        if (TextComponent is not { } label || _blinkTime % BlinkPeriod >= BlinkPeriod * 0.5f)
            return;
        RectF box = label.RectTransform.CanvasRect;
        float size = label.ResolveFontSize(new Vector2(box.Width, box.Height));
        ITextMeasurer measurer = Engine.Ui.TextMeasurer;
        if (!ReferenceEquals(_measuredText, label.Value))
        {
            _measuredText = label.Value;
            _measuredWidth = measurer.MeasureText(label.Value, size).X;
        }
        float width = MathF.Min(_measuredWidth, box.Width);
        float height = measurer.LineHeight(size);
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        // An empty line starts at its leading side, whatever the alignment: the right in a right-to-left field.
        float x = _value.Length == 0 ? (LeadsFromTheRight ? box.XMax - CaretWidth : box.X)
            : column switch
            {
                0 => box.X + width,
                1 => box.Center.X + width * 0.5f,
                _ => box.XMax,
            };
        float top = row switch
        {
            0 => box.YMax,
            1 => box.Center.Y + height * 0.5f,
            _ => box.Y + height,
        };
        var caret = new RectF(x, top - height, CaretWidth, height);
        painter.FillRect(UiGeometry.ToPainter(caret, canvasHeight), CaretColor.WithAlpha(CaretColor.A * alpha));
    }

    // A field is read from the right when its hint is right-to-left text (an Arabic screen's field).
    private bool LeadsFromTheRight => Placeholder is Text { Value: var hint } && ArabicShaper.HasRightToLeft(hint);

    private int Backspaces(InputState input, float dt)
    {
        if (input.WasKeyPressed(Key.Backspace))
        {
            _repeatTimer = RepeatDelay;
            return 1;
        }
        if (!input.IsKeyHeld(Key.Backspace))
            return 0;
        int count = 0;
        _repeatTimer -= dt;
        while (_repeatTimer <= 0f)
        {
            count++;
            _repeatTimer += RepeatInterval;
        }
        return count;
    }

    private bool Accepts(char ch, int position)
    {
        if (char.IsControl(ch))
            return false;
        return Validation switch
        {
            CharacterValidation.Integer => char.IsAsciiDigit(ch) || (ch == '-' && position == 0),
            CharacterValidation.Alphanumeric => char.IsLetterOrDigit(ch),
            CharacterValidation.Name => char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-',
            _ => true,
        };
    }

    private string Limit(string value) => CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    private void UpdateDisplay()
    {
        if (TextComponent is { } label)
            label.Value = IsMasked ? new string(MaskCharacter, _value.Length) : _value;
        if (Placeholder is { } placeholder)
            placeholder.Enabled = _value.Length == 0;
    }
}
