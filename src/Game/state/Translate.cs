using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.State;

/// <summary>
/// Shows a label in Arabic when the game is in Arabic. The label carries its English key as its text;
/// the swap happens once, before the label's first frame, so a change of language shows when the
/// screen is loaded again.
/// </summary>
public sealed class Translate : Component
{
    /// <summary>Negate the label's line spacing so a wrapped Arabic text stacks its lines the right way.</summary>
    public bool flipLines = true;

    protected override void Start()
    {
        Text? label = GetComponent<Text>();
        if (label is null)
        {
            Log.Warning($"Translate on \"{Name}\" found no text label");
            return;
        }
        if (!Globals.isArabic)
            return;
        label.Value = strings.getWord(label.Value);
        if (flipLines)
            label.LineSpacing = -label.LineSpacing;
    }
}
