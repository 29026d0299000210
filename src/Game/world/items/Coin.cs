using System.Numerics;
using DisasterDash.Game.Run;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.World.Items;

/// <summary>
/// A coin of a coin group. Touched by the runner it counts, chimes, leaves its group (the last one of
/// a group makes the runner sparkle), spins up, fades and swells, and is gone a second later. Its group
/// takes it back, whole again, when the group is laid again.
/// </summary>
public sealed class Coin : Component
{
    /// <summary>Length of the pickup's spin-up, fade and swell.</summary>
    public const float PickupSeconds = 0.15f;

    /// <summary>How long a collected coin lingers after its swell.</summary>
    public const float LingerSeconds = 1f;

    public SpriteAnimation? animator;
    public AudioSource? audio;

    private SpriteRenderer? _sprite;
    private Collider2D? _collider;
    private GameplayManager? _manager;
    private Func<int>? _getSpeed;
    private Action<int>? _setSpeed;
    private Action? _hideLater;
    private float _spinSpeed = 1f;
    private bool _taken;

    /// <summary>True once the runner has collected this coin.</summary>
    public bool IsTaken => _taken;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _collider = GetComponent<Collider2D>();
        _manager = Engine.Objects.FindWithTag("GameController")?.GetComponent<GameplayManager>();
        // Made once per coin, when its unit is laid, so a pickup allocates nothing.
        _getSpeed = () => animator is null ? 1 : (int)animator.Speed;
        _setSpeed = v =>
        {
            if (animator is not null)
                animator.Speed = v;
        };
        _hideLater = () => Invoke(nameof(Hide), LingerSeconds);
        if (animator is not null)
            _spinSpeed = animator.Speed;
    }

    protected override void Start() => SpinInStep();

    // The coins of a group spin a little apart, a wave along the row, so that a whole row never
    // turns edge-on (and all but vanishes) at the same moment.
    private void SpinInStep()
    {
        if (animator is { Clip: { } spin } && spin.Length > 0f)
            animator.Sample(GameMath.Repeat(Transform.LocalPosition.X * SpinWave, 1f) * spin.Length);
    }

    private void Hide() => GameObject.SetActive(false);

    /// <summary>Puts the coin back into <paramref name="group"/> at its place, untaken and shown, as it was first laid.</summary>
    public void ReturnTo(Transform group, Vector2 localPosition, Vector2 localScale)
    {
        CancelInvoke();
        Engine.Tweens.KillAll(this);
        Engine.Tweens.KillAll(Transform);
        _taken = false;
        Transform.SetParent(group, keepWorld: false);
        Transform.LocalPosition = localPosition;
        Transform.LocalScale = localScale;
        if (_sprite is not null)
        {
            Engine.Tweens.KillAll(_sprite);
            _sprite.Color = _sprite.Color with { A = 1f };
        }
        if (animator is not null)
            animator.Speed = _spinSpeed;
        GameObject.SetActive(true);
        if (_collider is not null)
            _collider.Enabled = true;
        SpinInStep();
    }

    /// <summary>Turns of the spin between two coins one unit apart in their group.</summary>
    private const float SpinWave = 0.18f;

    /// <summary>Shrinks the coin by the factor its group was spread by, so it keeps its own size.</summary>
    public void resize(float scalar) => Transform.LocalScale /= scalar;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_taken || !other.GameObject.CompareTag("Player"))
            return;
        _taken = true;
        // A collected coin touches nothing more (and its swell need not reshape a collider every step).
        if (_collider is not null)
            _collider.Enabled = false;
        Transform? group = Transform.Parent;
        if (group is not null && group.ChildCount == 1)
            other.GetComponentInParent<Player>()?.allStarsTaken();
        ItemSound.Play(audio);
        if (group is not null)
            Transform.SetParent(group.Parent, keepWorld: true);
        // A coin kept by the pools from the last run still knows that run's manager.
        if (_manager is { IsDestroyed: true })
            _manager = Engine.Objects.FindWithTag("GameController")?.GetComponent<GameplayManager>();
        _manager?.addScore();

        Engine.Tweens.To(_getSpeed!, _setSpeed!, 3, PickupSeconds).SetTarget(this);
        _sprite?.TweenAlpha(0f, PickupSeconds);
        Transform.TweenLocalScale(1.6f, PickupSeconds).OnComplete(_hideLater!);
    }
}
