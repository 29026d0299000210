using System.Numerics;

namespace DisasterDash.Platform.UI;

/// <summary>
/// A measurer without fonts, for headless runs and tests: every character is
/// <see cref="CharacterWidth"/> × font size wide and a line is <see cref="LineFactor"/> × font size high.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.5f;
    public const float LineFactor = 1.2f;

    public static HeadlessTextMeasurer Instance { get; } = new();

    public Vector2 MeasureText(string text, float fontSize) =>
        new(text.Length * CharacterWidth * fontSize, LineHeight(fontSize));

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
