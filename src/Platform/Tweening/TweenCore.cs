/*
 * Steps one tween from its start value to its end value and writes each result to its target.
 * TweenEngine creates or reuses a core, the extension methods and the Tween handle fill in its
 * fields, and the engine then calls Advance once per frame. When the delay is over Begin captures
 * the start; from then on Advance turns elapsed time into eased progress and Apply writes it,
 * until Finish writes the final value and marks the core dead. Kind decides which fields count and
 * which type Target must have. The engine calls Reset before a core goes back to its pool.
 */
using System.Numerics;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Platform.Tweening;

/// <summary>
/// The state of one running tween. Pooled: after a tween ends its core is cleared, its
/// <see cref="Version"/> bumped (so old <see cref="Tween"/> handles go stale) and reused.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Elapsed is a sum of float steps and can land just short of a limit; the tolerance keeps that
    /// from costing an extra frame.
    /// </summary>
    private const float Epsilon = 1e-5f;

    public int Version;
    /// <summary>
    /// Survives Reset, as a core returns to the pool of the same engine.
    /// </summary>
    public TweenEngine? Owner;
    public TweenKind Kind;
    /// <summary>
    /// Read and Apply cast this to the type Kind calls for; it starts as null for tweens that work
    /// through getters and setters.
    /// </summary>
    public object? Target;
    public object? Id;
    public float Duration;
    public float Delay;
    public Ease Ease;
    /// <summary>
    /// A negative count never ends; SetLoops turns 0 into 1.
    /// </summary>
    public int Loops = 1;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Snapping;
    public bool Paused;
    /// <summary>
    /// A dead core stays in the engine's list until its outermost pass ends, so code walking that
    /// list must skip it.
    /// </summary>
    public bool Dead;
    public bool Started;
    /// <summary>
    /// Set when the caller supplied Start, so that Begin does not overwrite it.
    /// </summary>
    public bool HasStart;
    /// <summary>
    /// The engine skips the tween while the frame count still equals this, so the frame that
    /// created it adds no time.
    /// </summary>
    public long CreatedFrame;
    /// <summary>
    /// Includes the delay and runs on across loops, but stands still while paused.
    /// </summary>
    public float Elapsed;

    public Action? OnUpdate;
    public Action? OnComplete;
    public Func<float>? FloatGetter;
    public Action<float>? FloatSetter;
    public Func<int>? IntGetter;
    public Action<int>? IntSetter;

    /// <summary>
    /// Single values use X, except y-only moves, which use Y in both Start and End; colours fill
    /// all four as R, G, B, A.
    /// </summary>
    public Vector4 Start;
    public Vector4 End;

    // Shakes: the path's points, the centre of the shake and the position last written.
    public Vector2 Strength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;
    /// <summary>
    /// Kept through Reset for reuse; only PointCount is cleared, so entries beyond it are
    /// leftovers.
    /// </summary>
    public Vector2[] Points = new Vector2[16];
    public int PointCount;
    public bool ShakeStarted;
    public Vector2 ShakeBase;
    public Vector2 ShakeLast;

    // Text reveal.
    public string StartText = "";
    public string EndText = "";
    public ScrambleMode Scramble;
    public string? ScrambleChars;
    public char[] Buffer = new char[32];

    /// <summary>Advances by <paramref name="dt"/>; returns true when the tween has finished.</summary>
    public bool Advance(float dt, GameRandom random)
    {
        if (Paused)
            return false;
        Elapsed += dt;
        if (!Started)
        {
            if (Elapsed + Epsilon < Delay)
                return false;
            Begin(random);
        }
        float active = Elapsed - Delay;
        // A zero duration finishes at once, even with endless loops, which also keeps the
        // divisions below from dividing by zero. With a duration of 0.5 and 3 loops the end comes
        // at 1.5 active seconds.
        if (Duration <= 0f || (Loops > 0 && active + Epsilon >= Duration * Loops))
        {
            Finish(random, callbacks: true);
            return true;
        }
        // With a duration of 0.5, 1.2 active seconds give round 2 and t = (1.2 - 1.0) / 0.5 = 0.4.
        int round = (int)(active / Duration);
        float t = (active - round * Duration) / Duration;
        bool backwards = LoopType == LoopType.Yoyo && (round & 1) == 1;
        // A backward round mirrors t before easing, so it retraces the forward curve: 0.4 is
        // evaluated as 0.6.
        Apply(Easing.Evaluate(Ease, backwards ? 1f - t : t), random);
        OnUpdate?.Invoke();
        return false;
    }

    /// <summary>Jumps to the end value; with callbacks the completion action runs.</summary>
    public void Finish(GameRandom random, bool callbacks)
    {
        // A tween can be completed during its delay, and Apply needs the start value, shake path
        // or old text that Begin prepares.
        if (!Started)
            Begin(random);
        // An even number of yoyo rounds ends back at the start: 2 rounds give 0, 3 give 1. An
        // endless yoyo that is completed goes to the end value.
        bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && (Loops & 1) == 0;
        Apply(endsAtStart ? 0f : 1f, random);
        // Set before the callbacks, so an action that kills or completes this same tween finds its
        // handle inactive and cannot run them again.
        Dead = true;
        if (!callbacks)
            return;
        OnUpdate?.Invoke();
        OnComplete?.Invoke();
    }

    /// <summary>
    /// Dropping the references keeps pooled cores from holding targets and closures alive. Kind,
    /// Duration, Ease, Start, End and CreatedFrame are left because Create overwrites them, and the
    /// shake settings because Shake does. A new field must be cleared here or set on creation, or
    /// it leaks into the next tween.
    /// </summary>
    public void Reset()
    {
        Version++;
        Target = Id = null;
        OnUpdate = OnComplete = null;
        FloatGetter = null;
        FloatSetter = null;
        IntGetter = null;
        IntSetter = null;
        StartText = EndText = "";
        ScrambleChars = null;
        Delay = Elapsed = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Snapping = Paused = Dead = Started = HasStart = FadeOut = ShakeStarted = false;
        ShakeStarted = false;
        PointCount = 0;
        Scramble = ScrambleMode.None;
    }

    /// <summary>True when the target has been destroyed, so the tween must die without a word.</summary>
    public bool TargetIsGone => Target switch
    {
        Component c => c.IsDestroyed,
        Transform t => t.GameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    /// <summary>
    /// Runs once per tween, when the delay ends or on early completion, so the start reflects
    /// whatever moved the target meanwhile.
    /// </summary>
    private void Begin(GameRandom random)
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.ShakePosition or TweenKind.ShakeLocalPosition or TweenKind.ShakeAnchoredPosition:
                TweenShake.BuildPath(this, random);
                return;
            case TweenKind.TextReveal:
                StartText = ((UI.Text)Target!).Value;
                return;
        }
        if (!HasStart)
            Start = Read();
    }

    /// <summary>
    /// Vector targets fill both X and Y even for one-axis kinds, so Start lines up with the axis
    /// used in End.
    /// </summary>
    private Vector4 Read() => Kind switch
    {
        TweenKind.FloatProperty => new Vector4(FloatGetter!(), 0f, 0f, 0f),
        TweenKind.IntProperty => new Vector4(IntGetter!(), 0f, 0f, 0f),
        TweenKind.Position or TweenKind.PositionX or TweenKind.PositionY => V(((Transform)Target!).Position),
        TweenKind.LocalPosition or TweenKind.LocalPositionX or TweenKind.LocalPositionY => V(((Transform)Target!).LocalPosition),
        TweenKind.LocalScale => V(((Transform)Target!).LocalScale),
        TweenKind.LocalRotation => new Vector4(((Transform)Target!).LocalRotation, 0f, 0f, 0f),
        TweenKind.AnchoredPosition or TweenKind.AnchoredX or TweenKind.AnchoredY => V(((RectTransform)Target!).AnchoredPosition),
        TweenKind.SizeDelta => V(((RectTransform)Target!).SizeDelta),
        TweenKind.OrthographicSize => new Vector4(((Camera)Target!).OrthographicSize, 0f, 0f, 0f),
        TweenKind.Volume => new Vector4(((AudioSource)Target!).Volume, 0f, 0f, 0f),
        TweenKind.FillAmount => new Vector4(((Image)Target!).FillAmount, 0f, 0f, 0f),
        TweenKind.GraphicAlpha => new Vector4(((Graphic)Target!).Color.A, 0f, 0f, 0f),
        TweenKind.GraphicColor => C(((Graphic)Target!).Color),
        TweenKind.RendererAlpha => new Vector4(((Renderer)Target!).Color.A, 0f, 0f, 0f),
        TweenKind.GroupAlpha => new Vector4(((CanvasGroup)Target!).Alpha, 0f, 0f, 0f),
        _ => Start,
    };

    /// <summary>
    /// Progress is not clamped, so an easing value outside 0 to 1 carries the result past Start or
    /// End.
    /// </summary>
    private void Apply(float e, GameRandom random)
    {
        Vector4 v4 = Start + (End - Start) * e;
        // Snapping reaches only the cases that use v or x; alphas and colours take the unrounded
        // v4. MathF.Round sends halves to the even number, so 2.5 becomes 2.
        Vector2 v = Snapping ? new Vector2(MathF.Round(v4.X), MathF.Round(v4.Y)) : new Vector2(v4.X, v4.Y);
        float x = v.X;
        switch (Kind)
        {
            case TweenKind.FloatProperty: FloatSetter!(x); break;
            // Rounds the raw value, with halves going away from zero: 2.5 becomes 3 whether or not
            // snapping is on.
            case TweenKind.IntProperty: IntSetter!((int)MathF.Round(v4.X, MidpointRounding.AwayFromZero)); break;
            case TweenKind.FloatValue: FloatSetter!(x); break;
            case TweenKind.Position: ((Transform)Target!).Position = v; break;
            case TweenKind.LocalPosition: ((Transform)Target!).LocalPosition = v; break;
            // Reads the current position and replaces one axis. Writing all of v would drag y
            // towards 0, since End holds 0 there.
            case TweenKind.PositionX: { var t = (Transform)Target!; t.Position = t.Position with { X = x }; break; }
            case TweenKind.PositionY: { var t = (Transform)Target!; t.Position = t.Position with { Y = v.Y }; break; }
            case TweenKind.LocalPositionX: { var t = (Transform)Target!; t.LocalPosition = t.LocalPosition with { X = x }; break; }
            case TweenKind.LocalPositionY: { var t = (Transform)Target!; t.LocalPosition = t.LocalPosition with { Y = v.Y }; break; }
            case TweenKind.LocalScale: ((Transform)Target!).LocalScale = v; break;
            case TweenKind.LocalRotation: ((Transform)Target!).LocalRotation = x; break;
            case TweenKind.AnchoredPosition: ((RectTransform)Target!).AnchoredPosition = v; break;
            case TweenKind.AnchoredX: { var r = (RectTransform)Target!; r.AnchoredPosition = r.AnchoredPosition with { X = x }; break; }
            case TweenKind.AnchoredY: { var r = (RectTransform)Target!; r.AnchoredPosition = r.AnchoredPosition with { Y = v.Y }; break; }
            case TweenKind.SizeDelta: ((RectTransform)Target!).SizeDelta = v; break;
            case TweenKind.OrthographicSize: ((Camera)Target!).OrthographicSize = x; break;
            case TweenKind.Volume: ((AudioSource)Target!).Volume = x; break;
            case TweenKind.FillAmount: ((Image)Target!).FillAmount = x; break;
            case TweenKind.GraphicAlpha: { var g = (Graphic)Target!; g.Color = g.Color.WithAlpha(v4.X); break; }
            case TweenKind.GraphicColor: ((Graphic)Target!).Color = new Color(v4.X, v4.Y, v4.Z, v4.W); break;
            case TweenKind.RendererAlpha: { var r = (Renderer)Target!; r.Color = r.Color.WithAlpha(v4.X); break; }
            case TweenKind.GroupAlpha: ((CanvasGroup)Target!).Alpha = v4.X; break;
            case TweenKind.ShakePosition or TweenKind.ShakeLocalPosition or TweenKind.ShakeAnchoredPosition:
                TweenShake.Apply(this, e);
                break;
            case TweenKind.TextReveal: TweenTextReveal.Apply(this, e, random); break;
        }
    }

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);

    private static Vector4 C(Color c) => new(c.R, c.G, c.B, c.A);
}
