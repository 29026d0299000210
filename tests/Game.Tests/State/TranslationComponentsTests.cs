/*
 * Runs the components that put Arabic on screen: Translate on labels, TextureTranslation on
 * pictures and InputFieldArabicFixer on typed text. The helpers at the end build an object with
 * its component, and the first engine step afterwards makes the component do its work.
 * Globals.isArabic therefore has to be set before that step. As it is static, it is reset around
 * every test.
 */
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.State;

[Collection(GlobalsCollection.Name)]
public sealed class TranslationComponentsTests : IDisposable
{
    private readonly Engine _engine = new(seed: 1) { RethrowExceptions = true };

    public TranslationComponentsTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    /// <summary>
    /// A null arabicText means the key stays on the label. The third row shows that the lines flip
    /// in Arabic even when the key has no translation.
    /// </summary>
    [Theory]
    [InlineData(true, "play", true, "العب", -1.5f)]
    [InlineData(true, "play", false, "العب", 1.5f)]
    [InlineData(true, "not a key", true, null, -1.5f)]
    [InlineData(false, "play", true, null, 1.5f)]
    [InlineData(false, "not a key", true, null, 1.5f)]
    public void TranslateSwapsTheKeyAndFlipsTheLinesInArabic(bool arabic, string key, bool flipLines, string? arabicText, float spacing)
    {
        Globals.isArabic = arabic;

        Text label = NewLabel(key, flipLines);
        _engine.Step(0.02f);

        Assert.Equal(arabicText is null ? key : ArabicShaper.Fix(arabicText), label.Value);
        // The label starts at 1.5, so a flip shows as -1.5 and an untouched label keeps 1.5.
        Assert.Equal(spacing, label.LineSpacing);
    }

    [Fact]
    public void ALanguageChangeShowsOnlyOnLabelsMadeAfterIt()
    {
        Text before = NewLabel("play", flipLines: true);
        _engine.Step(0.02f);

        Globals.isArabic = false;
        // Another step gives the first label a chance to react to the change; it must keep its
        // Arabic text and flipped lines.
        _engine.Step(0.02f);
        Text after = NewLabel("play", flipLines: true);
        _engine.Step(0.02f);

        Assert.Equal(ArabicShaper.Fix("العب"), before.Value);
        Assert.Equal(-1.5f, before.LineSpacing);
        Assert.Equal("play", after.Value);
        Assert.Equal(1.5f, after.LineSpacing);
    }

    [Fact]
    public void TextureTranslationDrawsTheArabicPictureInArabicOnly()
    {
        var arabicPicture = new Texture("title-ar", 1, 1, [0, 0, 0, 255]);
        SpriteRenderer inArabic = NewPicture(arabicPicture);
        _engine.Step(0.02f);
        // The first picture has already been handled by the step above, so this change affects
        // only the second one.
        Globals.isArabic = false;
        SpriteRenderer inEnglish = NewPicture(arabicPicture);
        _engine.Step(0.02f);

        Assert.Same(arabicPicture, inArabic.Material.GetTexture("_MainTex"));
        // In English the component leaves the material without a main texture of its own.
        Assert.Null(inEnglish.Material.GetTexture("_MainTex"));
    }

    [Fact]
    public void TextureTranslationWithoutARendererLogsAndChangesNothing()
    {
        var obj = new GameObject(_engine, "no renderer");
        var translation = obj.AddComponent<TextureTranslation>(t => t.arabicVersion = Texture.SolidWhite);

        using LogCapture log = Log.Capture();
        // Capture starts before this step because the missing renderer is noticed, and logged,
        // during it.
        _engine.Step(0.02f);

        Assert.True(log.Contains("no renderer", LogLevel.Warning));
        Assert.Null(translation.renderer);
    }

    /// <summary>
    /// The fixer does not look at the language: what is typed decides, so both rows expect the same
    /// result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFixerShowsTheTypedTextShaped(bool arabic)
    {
        Globals.isArabic = arabic;
        (InputField field, Text shown) = NewNameField();
        _engine.Step(0.02f);

        field.Value = "سارة 7";
        // No step lies between typing and reading, so the label is updated by the field's change
        // itself.
        Assert.Equal(ArabicShaper.Fix("سارة 7"), shown.Value);
        field.Value = "Sara";
        // Latin text passes through the shaper unchanged.
        Assert.Equal("Sara", shown.Value);
    }

    [Fact]
    public void TheFixerLetsGoOfTheFieldWhenDestroyed()
    {
        (InputField field, Text shown) = NewNameField();
        // This step has to come first so that the fixer is already listening to the field;
        // otherwise its removal would prove nothing.
        _engine.Step(0.02f);
        InputFieldArabicFixer fixer = field.GameObject.GetComponent<InputFieldArabicFixer>()!;

        _engine.DestroyImmediate(fixer);
        field.Value = "علي";

        Assert.Equal("", shown.Value);
    }

    [Fact]
    public void TheFixerWithoutItsLabelLogsAndStaysOut()
    {
        var obj = new GameObject(_engine, "name field");
        InputField field = obj.AddComponent<InputField>();
        obj.AddComponent<InputFieldArabicFixer>();

        using LogCapture log = Log.Capture();
        _engine.Step(0.02f);
        // Typing with no label to write to must not throw.
        field.Value = "علي";

        Assert.True(log.Contains("FixedText", LogLevel.Warning));
    }

    private (InputField Field, Text Shown) NewNameField()
    {
        var obj = new GameObject(_engine, "name field");
        InputField field = obj.AddComponent<InputField>();
        // The fixer finds its label by the child name FixedText, so the name must match and the
        // child must exist before the first step.
        Text shown = obj.CreateChild("FixedText").AddComponent<Text>();
        obj.AddComponent<InputFieldArabicFixer>();
        return (field, shown);
    }

    /// <summary>
    /// Sets the text and spacing while the label is being added, so Translate finds the key in
    /// place on the first step.
    /// </summary>
    private Text NewLabel(string text, bool flipLines)
    {
        var obj = new GameObject(_engine, "label");
        Text label = obj.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.LineSpacing = 1.5f;
        });
        obj.AddComponent<Translate>(t => t.flipLines = flipLines);
        return label;
    }

    private SpriteRenderer NewPicture(Texture arabicVersion)
    {
        var obj = new GameObject(_engine, "picture");
        // The renderer is on the object before the first step, when TextureTranslation looks for
        // it.
        SpriteRenderer renderer = obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<TextureTranslation>(t => t.arabicVersion = arabicVersion);
        return renderer;
    }
}
