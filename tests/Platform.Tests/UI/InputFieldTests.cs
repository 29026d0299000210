/*
 * Drives an InputField with simulated taps, keys and typed text and checks the value, labels,
 * caret and events that result. NewField builds an engine with one 800 by 120 field at the canvas
 * centre, linked to a text label and a placeholder. Type and Key feed the engine's input and step
 * it, because the field takes input as frames run. A field must be focused, by Focus or by a tap,
 * before typing reaches it. The timings rest on a frame of 0.02 seconds.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;
using Label = DisasterDash.Platform.UI.Text;

namespace DisasterDash.Platform.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The init callback runs after both labels are linked and inside the same AddComponent
    /// callback, so a test's own settings can build on the links or replace them.
    /// </summary>
    private static (Engine, InputField, Label, Label) NewField(Action<InputField>? init = null)
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform box = Box(canvas, "username", Vector2.Zero, new Vector2(800f, 120f));
        Label text = box.GameObject.CreateChild("Text").AddComponent<Label>();
        Label hint = box.GameObject.CreateChild("Placeholder").AddComponent<Label>(l => l.Value = "Enter text");
        InputField field = box.GameObject.AddComponent<InputField>(f =>
        {
            (f.TextComponent, f.Placeholder) = (text, hint);
            init?.Invoke(f);
        });
        return (engine, field, text, hint);
    }

    /// <summary>
    /// Appends to the engine's typed text and steps once, so the whole string arrives in a single
    /// frame. An empty string still runs that frame.
    /// </summary>
    private static void Type(Engine engine, string text)
    {
        engine.Input.TypedText.Append(text);
        engine.Step(Frame);
    }

    /// <summary>
    /// Holds the key for the given number of frames, then steps once more with it up. A default
    /// call therefore takes two frames, and the next press starts from a released key.
    /// </summary>
    private static void Key(Engine engine, Key key, int frames = 1)
    {
        engine.Input.SetKey(key, true);
        for (int i = 0; i < frames; i++)
            engine.Step(Frame);
        engine.Input.SetKey(key, false);
        engine.Step(Frame);
    }

    /// <summary>
    /// The field spans -400 to 400 about the canvas centre. An empty caret stands at -400 for
    /// Latin, or at 400 less its own width of 4, which is 396, for Arabic. Typed text 200 wide ends
    /// at 100 when centred and at -400 + 200 = -200 when aligned left.
    /// </summary>
    [Theory]
    // Empty: at the leading side of the line, left for a Latin hint, right for an Arabic one, whatever the alignment.
    [InlineData("Enter text", TextAnchor.MiddleCenter, "", -400f)]
    [InlineData("Enter text", TextAnchor.MiddleRight, "", -400f)]
    [InlineData("\uFEE2\uFEB3\uFE8D", TextAnchor.MiddleCenter, "", 396f)]
    [InlineData("\uFEE2\uFEB3\uFE8D", TextAnchor.MiddleLeft, "", 396f)]
    // With text: after it, as the alignment puts it (ten characters at 40 are 200 wide).
    [InlineData("Enter text", TextAnchor.MiddleCenter, "abcdefghij", 100f)]
    [InlineData("Enter text", TextAnchor.MiddleLeft, "abcdefghij", -200f)]
    public void TheCaretOfAnEmptyFieldStandsAtTheLeadingSide(string hintText, TextAnchor alignment, string typed, float caretX)
    {
        var (engine, field, text, hint) = NewField();
        (text.Alignment, text.FontSize, hint.Value) = (alignment, 40f, hintText);
        // The label fills the 800-wide field.
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        field.Focus();
        Type(engine, typed);
        var painter = new RecordingPainter();
        engine.Ui.Render(painter);

        // The caret is the one four-wide rect; x is from the canvas's centre.
        string caret = Assert.Single(painter.Calls, c => c.StartsWith("rect (", StringComparison.Ordinal) && c.Contains(",4,", StringComparison.Ordinal));
        // Takes the number between "rect (" and the first comma, parsed with the invariant culture
        // so that a machine's decimal sign doesn't matter.
        float x = float.Parse(caret["rect (".Length..caret.IndexOf(',')], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(caretX, x - engine.Ui.CanvasSize.X / 2f, 0.5f);
    }

    [Fact]
    public void ATapFocusesTheFieldAndTypingBackspaceAndEnterEditIt()
    {
        // The limit counts the text already there: "Bo" leaves room for three characters, so
        // "abcdefg" adds only "abc".
        var (engine, field, text, hint) = NewField(f => f.CharacterLimit = 5);
        var changes = new List<string>();
        var ends = new List<string>();
        field.ValueChanged += changes.Add;
        field.EndEdit += ends.Add;
        // Typing without focus is dropped, not kept for later; otherwise it would turn up in the
        // value after the tap.
        Type(engine, "ignored");
        Assert.Equal("", field.Value);
        Assert.True(hint.Enabled);

        Tap(engine, Centre(engine, Vector2.Zero));
        Assert.True(field.IsEditing);
        Type(engine, "Bob");
        Assert.Equal(("Bob", "Bob", false), (field.Value, text.Value, hint.Enabled));
        Key(engine, Input.Key.Backspace);
        Type(engine, "abcdefg");
        Assert.Equal("Boabc", field.Value);
        Key(engine, Input.Key.Enter);
        Assert.False(field.IsEditing);
        Type(engine, "x");
        // ValueChanged comes once per frame of typing, not once per character, so "Bob" is one
        // entry. The "x" typed after Enter adds none.
        Assert.Equal(["Bob", "Bo", "Boabc"], changes);
        Assert.Equal(["Boabc"], ends);
    }

    /// <summary>
    /// Sixteen characters lose one at the press, one at 0.52 and then one every 0.05 seconds, which
    /// leaves 15, 14 and 12 at the three checks.
    /// </summary>
    [Fact]
    public void HoldingBackspaceRepeatsAfterAHalfSecond()
    {
        var (engine, field, _, _) = NewField();
        field.Value = "abcdefghijklmnop";
        field.Focus();
        engine.Input.SetKey(Input.Key.Backspace, true);
        for (int i = 0; i < 25; i++) // pressed at 0.02, held to 0.50
            engine.Step(Frame);
        Assert.Equal(15, field.Value.Length);
        engine.Step(Frame);
        engine.Step(Frame); // 0.54: the first repeat came at 0.52
        Assert.Equal(14, field.Value.Length);
        for (int i = 0; i < 5; i++) // 0.64: repeats at 0.57 and 0.62
            engine.Step(Frame);
        Assert.Equal(12, field.Value.Length);
    }

    /// <summary>
    /// Integer accepts a minus sign at the start but drops a later one, so "-12a-3" becomes "-123".
    /// Name keeps the underscore and the space, while Alphanumeric drops the space.
    /// </summary>
    [Theory]
    [InlineData(CharacterValidation.None, "a b!7", "a b!7")]
    [InlineData(CharacterValidation.Name, "Max_1 !@x", "Max_1 x")]
    [InlineData(CharacterValidation.Alphanumeric, "Nero 42!", "Nero42")]
    [InlineData(CharacterValidation.Integer, "-12a-3", "-123")]
    public void ValidationFiltersTypedCharacters(CharacterValidation validation, string typed, string expected)
    {
        var (engine, field, _, _) = NewField(f => f.Validation = validation);
        field.Focus();
        Type(engine, typed);
        Assert.Equal(expected, field.Value);
    }

    [Fact]
    public void APressElsewhereEndsTheEditAndALockedFieldTakesNoFocus()
    {
        var (engine, field, _, _) = NewField();
        int ends = 0;
        field.EndEdit += _ => ends++;
        Tap(engine, Centre(engine, Vector2.Zero));
        // 500 units above the centre is well outside the field, which reaches only 60 up.
        Tap(engine, Centre(engine, new Vector2(0f, 500f)));
        Assert.False(field.IsEditing);
        Assert.Equal(1, ends);
        field.Interactable = false;
        Tap(engine, Centre(engine, Vector2.Zero));
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void A_masked_field_shows_a_dot_for_every_character_and_keeps_the_value_as_typed()
    {
        var (engine, field, text, _) = NewField(f => f.IsMasked = true);
        field.Focus();
        engine.Step(Frame);
        Type(engine, "s3cret!");
        Assert.Equal("s3cret!", field.Value);
        Assert.Equal("\u2022\u2022\u2022\u2022\u2022\u2022\u2022", text.Value);

        // Clearing the mask rewrites the label at once, with no frame in between.
        field.IsMasked = false;
        Assert.Equal("s3cret!", text.Value);
    }
}
