using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;

namespace DisasterDash.Platform.Tweening;

/// <summary>
/// Position shakes. The path is a zig-zag of about <c>vibrato × duration</c> points, each roughly
/// opposite the previous one (within ±randomness degrees), shrinking to nothing when fading out; its
/// last point is the start. Movement of the target by anything else (a following camera) shifts the
/// centre of the shake, so the two add up; a target left alone comes to rest exactly where it began.
/// </summary>
internal static class TweenShake
{
    public static void BuildPath(TweenCore core, GameRandom random)
    {
        int count = Math.Max(2, (int)MathF.Round(core.Vibrato * core.Duration));
        if (core.Points.Length < count)
            core.Points = new Vector2[count];
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0)
                angle += 180f + random.Range(-core.Randomness, core.Randomness);
            float strength = core.FadeOut ? 1f - i / (float)(count - 1) : 1f;
            float radians = angle * (MathF.PI / 180f);
            core.Points[i] = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * core.Strength * strength;
        }
        core.Points[count - 1] = Vector2.Zero;
        core.PointCount = count;
        core.ShakeStarted = false;
    }

    public static void Apply(TweenCore core, float progress)
    {
        Vector2 offset = OffsetAt(core, progress);
        if (core.Snapping)
            offset = new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y));
        Vector2 current = Read(core);
        if (!core.ShakeStarted)
            (core.ShakeBase, core.ShakeLast, core.ShakeStarted) = (current, current, true);
        // Whatever moved the target since the last frame moves the centre of the shake too.
        if (current != core.ShakeLast)
            core.ShakeBase += current - core.ShakeLast;
        Vector2 next = core.ShakeBase + offset;
        Write(core, next);
        core.ShakeLast = next;
    }

    private static Vector2 Read(TweenCore core) => core.Kind switch
    {
        TweenKind.ShakePosition => ((Transform)core.Target!).Position,
        TweenKind.ShakeLocalPosition => ((Transform)core.Target!).LocalPosition,
        _ => ((RectTransform)core.Target!).AnchoredPosition,
    };

    private static void Write(TweenCore core, Vector2 value)
    {
        switch (core.Kind)
        {
            case TweenKind.ShakePosition:
                ((Transform)core.Target!).Position = value;
                break;
            case TweenKind.ShakeLocalPosition:
                ((Transform)core.Target!).LocalPosition = value;
                break;
            default:
                ((RectTransform)core.Target!).AnchoredPosition = value;
                break;
        }
    }

    private static Vector2 OffsetAt(TweenCore core, float progress)
    {
        int n = core.PointCount;
        if (n == 0 || progress >= 1f)
            return Vector2.Zero;
        float s = Math.Max(0f, progress) * n;
        int k = Math.Min((int)s, n - 1);
        Vector2 from = k == 0 ? Vector2.Zero : core.Points[k - 1];
        return Vector2.Lerp(from, core.Points[k], s - k);
    }
}
