using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tweening;

/// <summary>
/// The engine's one tween runner (<c>engine.Tweens</c>). It advances every live tween once per frame,
/// after the routines, on scaled time or, for tweens set up with <c>SetUpdate(true)</c>, unscaled time.
/// A tween created during a frame starts counting from the next one, as timed calls do, so a tween
/// of d seconds created at time T ends at the first frame at or after T + d. Tween state is pooled;
/// in steady state running tweens allocates nothing. Shakes and scrambles draw from the engine's
/// random source, so seeded runs replay. Extension methods (<see cref="TransformTweens"/>,
/// <see cref="UiTweens"/>, <see cref="RenderingTweens"/>) name the tween after what moves:
/// <c>transform.TweenPosition(...)</c>, <c>rect.TweenAnchoredX(...)</c>, <c>label.TweenText(...)</c>.
/// </summary>
public sealed class TweenEngine
{
    private readonly Engine _engine;
    private readonly List<TweenCore> _active = new(64);
    private readonly Stack<TweenCore> _pool = new();
    // Nesting depth of passes over the tween list; dead tweens are recycled when it returns to 0.
    private int _busy;

    internal TweenEngine(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < 32; i++)
            _pool.Push(new TweenCore { Owner = this });
    }

    /// <summary>The easing of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                if (!_active[i].Dead)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Tweens a float through a getter (read when the tween starts) and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        TweenCore c = Create(TweenKind.FloatProperty, null, duration);
        (c.FloatGetter, c.FloatSetter, c.End.X) = (getter, setter, end);
        return new Tween(c);
    }

    /// <summary>Tweens an integer through a getter and a setter; values are rounded to the nearest whole number.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        TweenCore c = Create(TweenKind.IntProperty, null, duration);
        (c.IntGetter, c.IntSetter, c.End.X) = (getter, setter, end);
        return new Tween(c);
    }

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        TweenCore c = Create(TweenKind.FloatValue, null, duration);
        (c.FloatSetter, c.Start.X, c.End.X, c.HasStart) = (onValue, from, to, true);
        return new Tween(c);
    }

    /// <summary>Stops every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int KillAll(object targetOrId, bool complete = false) =>
        complete ? CompleteAll(targetOrId) : ForEach(targetOrId, finish: false, callbacks: false);

    /// <summary>Stops every tween.</summary>
    public int KillAll(bool complete = false) => complete ? CompleteAll() : ForEach(null, finish: false, callbacks: false);

    /// <summary>Jumps every tween of <paramref name="targetOrId"/> to its end; completion actions run only with <paramref name="withCallbacks"/>.</summary>
    public int CompleteAll(object targetOrId, bool withCallbacks = true) => ForEach(targetOrId, finish: true, withCallbacks);

    /// <summary>Jumps every tween to its end.</summary>
    public int CompleteAll(bool withCallbacks = true) => ForEach(null, finish: true, withCallbacks);

    /// <summary>Whether a tween of that target or id is running.</summary>
    public bool IsTweening(object targetOrId)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            TweenCore c = _active[i];
            if (!c.Dead && Matches(c, targetOrId))
                return true;
        }
        return false;
    }

    internal TweenCore Create(TweenKind kind, object? target, float duration)
    {
        TweenCore c = _pool.Count > 0 ? _pool.Pop() : new TweenCore { Owner = this };
        c.Kind = kind;
        c.Target = target;
        c.Duration = MathF.Max(0f, duration);
        c.Ease = DefaultEase;
        c.Start = c.End = default;
        c.CreatedFrame = _engine.Time.FrameCount;
        _active.Add(c);
        return c;
    }

    internal void Finish(TweenCore core, bool callbacks)
    {
        try
        {
            core.Finish(_engine.Random, callbacks);
        }
        catch (Exception ex)
        {
            core.Dead = true;
            _engine.ReportException(ex, core.Target as Component, "tween");
        }
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        long frame = _engine.Time.FrameCount;
        int count = _active.Count;
        _busy++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                TweenCore c = _active[i];
                if (c.Dead || c.CreatedFrame == frame)
                    continue;
                if (c.TargetIsGone)
                {
                    c.Dead = true;
                    continue;
                }
                try
                {
                    c.Advance(c.Unscaled ? unscaledDelta : scaledDelta, _engine.Random);
                }
                catch (Exception ex)
                {
                    // A tween whose setter or action throws is dropped rather than failing every frame.
                    c.Dead = true;
                    _engine.ReportException(ex, c.Target as Component, "tween");
                }
            }
        }
        finally
        {
            if (--_busy == 0)
                Recycle();
        }
    }

    private int ForEach(object? targetOrId, bool finish, bool callbacks)
    {
        int n = 0;
        int count = _active.Count;
        _busy++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                TweenCore c = _active[i];
                if (c.Dead || (targetOrId is not null && !Matches(c, targetOrId)))
                    continue;
                n++;
                if (finish)
                    Finish(c, callbacks);
                else
                    c.Dead = true;
            }
        }
        finally
        {
            if (--_busy == 0)
                Recycle();
        }
        return n;
    }

    private static bool Matches(TweenCore c, object targetOrId) =>
        ReferenceEquals(c.Target, targetOrId) || (c.Id is not null && c.Id.Equals(targetOrId));

    private void Recycle()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            TweenCore c = _active[read];
            if (c.Dead)
            {
                c.Reset();
                _pool.Push(c);
                continue;
            }
            _active[write++] = c;
        }
        _active.RemoveRange(write, _active.Count - write);
    }
}
