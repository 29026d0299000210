using System.Numerics;

namespace DisasterDash.Platform.UI;

/// <summary>Measures text for layout: wrapping, best fit, caret placement.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in canvas units of one unwrapped line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Height in canvas units of one line at <paramref name="fontSize"/> (line spacing 1).</summary>
    float LineHeight(float fontSize);
}
