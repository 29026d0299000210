using System.Collections;
using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Run;

// The runner's damage half: hits, shields, the two deaths and the two ways back.
public sealed partial class Player
{
    private static readonly object TimeScaleTweens = new();

    /// <summary>Raised once per death, with the runner as sender, before the world stops.</summary>
    public static event EventHandler? onDeath;

    public GameObject? _shield;
    public GameObject? watersplash;
    public GameObject? Heal;
    public bool revByFall;
    public bool isAlive = true;

    /// <summary>Layers the fallen revival looks for ground on (the ground layer, so coins and the dead zone are not taken for ground).</summary>
    public int reviveProbeMask = GroundProbeMask;

    // Made once for this runner and kept when the run scene is made anew; a copy of the runner makes its own.
    [KeptInPlace] private Func<float>? _getTimeScale;
    [KeptInPlace] private Action<float>? _setTimeScale;
    [KeptInPlace] private Action? _slowMotionBack;
    [KeptInPlace] private Action? _probeStep;
    [KeptInPlace] private Action? _landed;
    private Tween _creep;
    private bool _groundFound;

    private void CacheDelegates()
    {
        if (_landed?.Target == this)
            return;
        _getTimeScale = () => Time.TimeScale;
        _setTimeScale = v => Time.TimeScale = v;
        _slowMotionBack = () => Engine.Tweens.To(_getTimeScale, _setTimeScale, 1f, 1f).SetDelay(1f).SetId(TimeScaleTweens);
        _probeStep = () => ProbeForGround();
        _landed = () =>
        {
            // The body fell under gravity all the while the tween held it: set down at rest, or it
            // would carry that speed straight through the ground.
            if (rb is not null)
                rb.Velocity = Vector2.Zero;
            _anim?.run();
            if (_paused)
                _inputAfterPause = true;
            else
                EnableInput = true;
        };
    }

    /// <summary>A hazard touched the runner: a shield takes the hit, otherwise the runner dies.</summary>
    public void Damage()
    {
        if (!isAlive || !EnableInput)
            return;
        if (shield <= 0)
        {
            die();
            return;
        }
        if (_shield is not null)
            Engine.Pools.Take(_shield, Transform);
        _anim?.damage();
        audioManager?.onHit();
        shield--;
        gameManager?.decreaseShield(shield);
        // A moment of slow motion, then back to full speed.
        Engine.Tweens.KillAll(TimeScaleTweens);
        Engine.Tweens.To(_getTimeScale!, _setTimeScale!, 0.6f, 0.1f).SetId(TimeScaleTweens).OnComplete(_slowMotionBack!);
    }

    /// <summary>Death on the spot.</summary>
    public void die()
    {
        if (!isAlive)
            return;
        onDeath?.Invoke(this, EventArgs.Empty);
        _anim?.death();
        isAlive = false;
        EnableInput = false;
        _paused = false;
        WorldSpeed.To(Engine, 0f, 0.4f);
        revByFall = false;
        audioManager?.onDeath();
    }

    /// <summary>Death in a gap: the runner stays where it fell. Also after a death on the spot, which it then replaces.</summary>
    public void dieByFall()
    {
        isAlive = false;
        if (rb is not null)
            rb.Constraints = RigidbodyConstraints2D.FreezeAll;
        if (watersplash is not null)
            Engine.Pools.Take(watersplash, Transform.Position + new Vector2(0f, 1.165423f), null);
        EnableInput = false;
        _paused = false;
        revByFall = true;
        onDeath?.Invoke(this, EventArgs.Empty);
        WorldSpeed.To(Engine, 0f, 0.4f);
        audioManager?.onDeath();
        _anim?.death();
    }

    /// <summary>Back to life: standing up where it lies, or lowered onto the first ground under the start after a fall.</summary>
    public void revive()
    {
        Invoke(nameof(makeEmAlive), 2f);
        if (revByFall)
        {
            Log.Info("fallen");
            reviveFallen();
            return;
        }
        WorldSpeed.To(Engine, 1f, 1.1f).From(0f).SetEase(Ease.Linear).SetDelay(0.8f);
        EnableInput = true;
        _anim?.revive();
    }

    public void makeEmAlive() => isAlive = true;

    private void reviveFallen()
    {
        if (rb is not null)
            rb.Position = origin + new Vector2(0f, 9f);
        _groundFound = false;
        _creep = WorldSpeed.To(Engine, 0.3f, 3f).From(0f).OnUpdate(_probeStep!);
        // Should no ground have come under the start by the end of the creep, keep looking every frame.
        StartCoroutine(ProbeUntilGround());
    }

    private IEnumerator ProbeUntilGround()
    {
        while (_creep.IsActive)
            yield return null;
        while (!_groundFound && !ProbeForGround())
            yield return null;
    }

    private bool ProbeForGround()
    {
        if (_groundFound)
            return true;
        RaycastHit2D hit = Engine.Physics.Raycast(origin, -Vector2.UnitY, 15f, reviveProbeMask);
        if (!hit)
            return false;
        _groundFound = true;
        Log.Info("Ground found");
        _creep.Kill();
        Vector2 p = hit.Point;
        if (Heal is not null)
            Engine.Pools.Take(Heal, p + new Vector2(0f, 1f), null);
        if (rb is not null)
            rb.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        _anim?.revive();
        _anim?.idle();
        Transform.TweenPosition(p + new Vector2(0f, 1.6f), 2f).SetDelay(2f).OnComplete(_landed!);
        WorldSpeed.To(Engine, 1f, 1.1f).From(0f).SetEase(Ease.Linear).SetDelay(3f);
        return true;
    }

    protected override void OnDestroy()
    {
        // A hit's slow motion must not outlive the run.
        Engine.Tweens.KillAll(TimeScaleTweens);
        Time.TimeScale = 1f;
    }
}
