using System.Numerics;
using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.State;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Run;

/// <summary>
/// The runner: it keeps its place while the world scrolls by, and on every physics step a held input
/// jumps on ground, dives in water or thrusts a carried jetpack. This half is the movement; the other
/// half takes hits, dies and comes back.
/// </summary>
public sealed partial class Player : Component
{
    /// <summary>Only the ground layer (the fourth) answers the water-exit probe.</summary>
    public const int GroundProbeMask = 1 << 3;

    public GameObject? StarPickup;
    public GameObject? _magnet;
    public AnimatorController[] players = [];
    public float launchForce;
    public AnimationController? _anim;
    public bool isGrounded;
    public bool isSwimming;
    public Rigidbody2D? rb;
    public float JumpMagnetude;
    public float jetpackForce;
    public ConstantForce2D? _stopJump;
    public int shield;
    public GameplayAudioManager? audioManager;
    public GameplayManager? gameManager;
    public bool EnableInput;
    public Vector2 origin;
    public RectTransform? fuelGaugeParent;
    public bool hasJetpack;
    public Jetpack? jetpack;
    public float jetpackFuel;
    public Image? fuelGauge;
    public float JetpackDelay = 1f;

    // A dive stroke is voiced once per hold, not on every physics step of it.
    private bool _diving;

    protected override void Awake() => CacheDelegates();

    protected override void Start()
    {
        origin = Transform.Position;
        _stopJump = GetComponent<ConstantForce2D>();
        rb = GetComponent<Rigidbody2D>();
        _anim = GetComponent<AnimationController>();
        int who = (int)Globals.selectedPlayer;
        if (GetComponent<Animator>() is { } animator && who < players.Length)
            animator.Controller = players[who];
        setIsGrounded(false);
        PrewarmEffects();
    }

    /// <summary>Copies of each of the runner's effects made as the run starts, so that showing one makes nothing.</summary>
    public const int EffectsAhead = 2;

    private void PrewarmEffects()
    {
        ObjectPools pools = Engine.Pools;
        // Each under what it is shown under: the star and the shield on the runner, the others in the world.
        foreach (GameObject? effect in (ReadOnlySpan<GameObject?>)[StarPickup, _shield])
        {
            if (effect is not null)
                pools.Prewarm(effect, EffectsAhead, Transform);
        }
        foreach (GameObject? effect in (ReadOnlySpan<GameObject?>)[watersplash, Heal])
        {
            if (effect is not null)
                pools.Prewarm(effect, EffectsAhead, null);
        }
    }

    protected override void FixedUpdate()
    {
        if (EnableInput)
            HandleInput();
    }

    /// <summary>Play: the runner starts running and takes input.</summary>
    public void run()
    {
        _anim?.run();
        EnableInput = true;
    }

    // Whether the runner takes input once the pause ends: a runner still lowered back after a fall
    // gets it only when it lands.
    private bool _inputAfterPause;
    private bool _paused;

    public void pause()
    {
        if (_paused)
            return;
        _paused = true;
        _inputAfterPause = EnableInput;
        EnableInput = false;
        if (_inputAfterPause)
            _anim?.idle();
    }

    public void resume()
    {
        if (!_paused)
            return;
        _paused = false;
        EnableInput = _inputAfterPause;
        if (EnableInput)
            _anim?.run();
    }

    /// <summary>A trampoline throws the runner up.</summary>
    public void Launch()
    {
        if (rb is not null)
            rb.Velocity = new Vector2(0f, launchForce * Time.FixedDeltaTime);
    }

    /// <summary>Takes a jetpack; a second one refills the tank and the first flies away.</summary>
    public void Jetpack(Jetpack jetpack)
    {
        fuelGaugeParent?.TweenAnchoredY(0f, 0.3f);
        jetpackFuel = 1f;
        if (fuelGauge is not null)
            fuelGauge.FillAmount = 1f;
        if (this.jetpack is not null && this.jetpack != jetpack)
            this.jetpack.endJetpack();
        this.jetpack = jetpack;
        hasJetpack = true;
        SetStopJump(false);
    }

    public void useMagnet()
    {
        if (_magnet is not null)
            Engine.Instantiate(_magnet, Transform);
    }

    /// <summary>Rocky's own power: a magnet field at three quarters of the normal size for the whole run.</summary>
    public void useMiniMagnet()
    {
        if (_magnet is null)
            return;
        GameObject field = Engine.Instantiate(_magnet, Transform);
        field.Transform.LocalScale *= 0.75f;
    }

    /// <summary>The last coin of a group was taken.</summary>
    public void allStarsTaken()
    {
        if (StarPickup is not null)
            Engine.Pools.Take(StarPickup, Transform);
    }

    public void useShield() => shield = 3;

    private void HandleInput()
    {
        if (!IsHeld())
        {
            _diving = false;
            if (!isGrounded && !isSwimming)
                stopJump();
            return;
        }
        if (isGrounded)
            Jump();
        else if (isSwimming)
            dive();
        else if (hasJetpack)
            thrust();
    }

    // A press on a button (pause, a power-up) is the button's, not a jump.
    private bool IsHeld()
    {
        InputState input = Engine.Input;
        if (input.IsKeyHeld(Key.Space))
            return true;
        if (!input.PointerHeld)
            return false;
        UiSystem ui = Engine.Ui;
        if (ui.IsPressCapturedByUi)
            return false;
        return !input.PointerPressedThisFrame || ui.Raycast(ui.ScreenToCanvas(input.PointerPosition)) is null;
    }

    private void Jump()
    {
        SetStopJump(false);
        audioManager?.onJump();
        if (rb is not null)
            rb.Velocity = new Vector2(rb.Velocity.X, (rb.Velocity.Y + JumpMagnetude) * Time.FixedDeltaTime);
    }

    private void dive()
    {
        if (!_diving)
            audioManager?.onJump();
        _diving = true;
        if (rb is not null)
            rb.Velocity = new Vector2(rb.Velocity.X, (rb.Velocity.Y - JumpMagnetude) * Time.FixedDeltaTime);
    }

    private void thrust()
    {
        if (jetpackFuel <= 0f)
            endJetpack();
        SetStopJump(false);
        jetpackFuel -= Time.FixedDeltaTime / JetpackDelay;
        if (fuelGauge is not null)
            fuelGauge.FillAmount = jetpackFuel;
        rb?.AddForce(new Vector2(0f, jetpackForce));
    }

    private void stopJump() => SetStopJump(true);

    private void endJetpack()
    {
        fuelGaugeParent?.TweenAnchoredY(300f, 0.3f);
        jetpack?.endJetpack();
        jetpack = null;
        hasJetpack = false;
    }

    private void setIsGrounded(bool isGrounded)
    {
        this.isGrounded = isGrounded;
        _anim?.setIsGrounded(isGrounded);
    }

    private void SetStopJump(bool on)
    {
        if (_stopJump is not null)
            _stopJump.Enabled = on;
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (!isSwimming && collision.GameObject.CompareTag("ground"))
            setIsGrounded(true);
    }

    protected override void OnCollisionStay(Collision2D collision)
    {
        if (!isGrounded && !isSwimming && collision.GameObject.CompareTag("ground"))
            setIsGrounded(true);
    }

    protected override void OnCollisionExit(Collision2D collision)
    {
        if (!isSwimming && collision.GameObject.CompareTag("ground"))
            setIsGrounded(false);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.CompareTag("water"))
            isSwimming = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.GameObject.CompareTag("water"))
            return;
        // Climbing out onto ground counts as landing at once.
        if (Engine.Physics.Raycast(Transform.Position - new Vector2(0f, 0.8f), -Vector2.UnitY, 0.3f, GroundProbeMask))
            setIsGrounded(true);
        isSwimming = false;
    }
}
