using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;

namespace DisasterDash.Platform.Tweening;

/// <summary>
/// Text reveal: the new text appears left to right as the tween progresses. Positions not revealed
/// yet show random characters of the scramble set (as many as the new text still has to reveal) or,
/// without scrambling, the old text, whose surplus shrinks away when it was longer. Markup tags
/// ("&lt;b&gt;", "&lt;color=...&gt;") count as no characters and are never cut or scrambled.
/// </summary>
internal static class TweenTextReveal
{
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";
    private const string Letters = Upper + Lower + Digits;

    public static void Apply(TweenCore core, float progress, GameRandom random)
    {
        var label = (UI.Text)core.Target!;
        if (progress >= 1f)
        {
            label.Value = core.EndText;
            return;
        }
        string end = core.EndText;
        int endVisible = VisibleLength(end);
        int revealed = Math.Clamp((int)MathF.Round(endVisible * Math.Max(0f, progress)), 0, endVisible);
        int length = 0;
        length = CopyVisible(core, end, 0, revealed, length);
        string? set = SetOf(core);
        if (set is not null)
        {
            for (int i = revealed; i < endVisible; i++)
                length = Put(core, length, set[random.Range(0, set.Length)]);
        }
        else
        {
            string start = core.StartText;
            int startVisible = VisibleLength(start);
            int keep = startVisible <= endVisible
                ? startVisible - revealed
                : (int)((startVisible - revealed) * (1f - progress));
            if (keep > 0)
                length = CopyVisible(core, start, revealed, revealed + keep, length);
        }
        label.Value = new string(core.Buffer, 0, length);
    }

    private static string? SetOf(TweenCore core) => core.Scramble switch
    {
        ScrambleMode.All => Letters,
        ScrambleMode.Uppercase => Upper,
        ScrambleMode.Lowercase => Lower,
        ScrambleMode.Numerals => Digits,
        ScrambleMode.Custom when !string.IsNullOrEmpty(core.ScrambleChars) => core.ScrambleChars,
        _ => null,
    };

    /// <summary>Appends the visible characters [from, to) of <paramref name="text"/>, with the tags among them.</summary>
    private static int CopyVisible(TweenCore core, string text, int from, int to, int length)
    {
        int visible = 0;
        for (int i = 0; i < text.Length && visible < to; i++)
        {
            int tagEnd = TagEnd(text, i);
            if (tagEnd > i)
            {
                if (visible >= from)
                {
                    for (int j = i; j <= tagEnd; j++)
                        length = Put(core, length, text[j]);
                }
                i = tagEnd;
                continue;
            }
            if (visible >= from)
                length = Put(core, length, text[i]);
            visible++;
        }
        return length;
    }

    private static int VisibleLength(string text)
    {
        int visible = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int tagEnd = TagEnd(text, i);
            if (tagEnd > i)
                i = tagEnd;
            else
                visible++;
        }
        return visible;
    }

    // The index of the '>' closing a tag that opens at i, or -1.
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '<')
            return -1;
        int close = text.IndexOf('>', i + 1);
        return close > i + 1 ? close : -1;
    }

    private static int Put(TweenCore core, int length, char c)
    {
        if (length == core.Buffer.Length)
            Array.Resize(ref core.Buffer, core.Buffer.Length * 2);
        core.Buffer[length] = c;
        return length + 1;
    }
}
