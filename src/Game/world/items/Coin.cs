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
/// a group makes the runner sparkle), spins up, fades and swells, and is gone a second later.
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
    private Action? _destroyLater;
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
        _destroyLater = () => Destroy(GameObject, LingerSeconds);
    }

    protected override void Start()
    {
        // The coins of a group spin a little apart, a wave along the row, so that a whole row never
        // turns edge-on (and all but vanishes) at the same moment.
        if (animator is { Clip: { } spin } && spin.Length > 0f)
            animator.Sample(GameMath.Repeat(Transform.LocalPosition.X * SpinWave, 1f) * spin.Length);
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
        _manager?.addScore();

        Engine.Tweens.To(_getSpeed!, _setSpeed!, 3, PickupSeconds).SetTarget(this);
        _sprite?.TweenAlpha(0f, PickupSeconds);
        Transform.TweenLocalScale(1.6f, PickupSeconds).OnComplete(_destroyLater!);
    }
}
