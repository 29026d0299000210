using DisasterDash.Game.State;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// The bot's decisions: the buttons of the run (play, then at a game over a medkit, an advert, or a
/// new run) and, while running, whether to hold the action this frame, chosen by foreseeing the
/// runner's path for a few ways of holding it and taking the most modest one that is safe.
/// </summary>
internal sealed class RunBotPilot
{
    private const int PlayAfterFrames = 60;
    private const int ButtonAfterFrames = 75;
    private const int JumpLookSteps = 90;
    private const int RunLookSteps = 45;

    private static readonly int[] Waits = [4, 9, 16, 25];
    private static readonly int[] JumpHolds = [1, 4, 8, 13, 20, 30, 42];
    private static readonly int[] AirHolds = [0, 3, 7, 12, 20, 32, 45];

    private readonly RunBotSight _sight = new();
    private readonly RunBotFlight _flight = new();
    private GameplayManager? _manager;
    private Player? _runner;
    private float _groundSpeed;
    private int _framesInScene;
    private int _framesOver;

    public int Runs { get; private set; }
    public int Deaths { get; private set; }
    public long HeldFrames { get; private set; }

    public bool Decide(Engine engine)
    {
        if (!Find(engine))
            return false;
        GameplayManager manager = _manager!;
        _framesInScene++;
        if (!manager.HasStarted)
        {
            if (_framesInScene >= PlayAfterFrames)
            {
                Runs++;
                manager.startGameplay();
            }
            return false;
        }
        if (manager.IsGameOver)
        {
            if (_framesOver++ == 0)
                Deaths++;
            if (_framesOver >= ButtonAfterFrames)
            {
                _framesOver = 1;
                PressGameOverButton(manager);
            }
            return false;
        }
        _framesOver = 0;
        if (manager.IsPaused || !_runner!.EnableInput)
            return false;
        bool hold = Steer(engine, _runner);
        if (hold)
            HeldFrames++;
        return hold;
    }

    private static void PressGameOverButton(GameplayManager manager)
    {
        if (manager._medkitCount > 0)
            manager.reviveMedkit();
        else if (!manager.doubleCoinAdBefore)
            manager.showAd();
        else
            manager.restart();
    }

    private bool Steer(Engine engine, Player runner)
    {
        Rigidbody2D? body = runner.rb;
        if (body is null)
            return false;
        float worldSpeed = Globals.gameplaySpeed * _groundSpeed;
        SetUp(engine, runner, body, worldSpeed);
        _sight.Look(engine, runner.Transform.Position.X, RunBotFlight.HalfWidth, worldSpeed);

        float y = runner.Transform.Position.Y;
        float vy = body.Velocity.Y;
        bool jetpack = runner.hasJetpack;
        float fuel = jetpack ? runner.jetpackFuel * runner.JetpackDelay / RunBotFlight.Dt : 0f;

        // Holding in the water dives; without ground to jump from, the bot lets the runner be.
        if (runner.isSwimming && !runner.isGrounded)
            return false;
        if (runner.isGrounded)
            return GroundDecision(y, jetpack, fuel);

        bool pullOn = runner._stopJump?.Enabled ?? true;
        if (pullOn && !jetpack)
            return false;
        int best = AirHolds.Length - 1, bestSteps = -1;
        for (int i = 0; i < AirHolds.Length; i++)
        {
            RunBotFlight.Outcome o = _flight.Fly(_sight, y, vy, airborne: true, pullOn, jetpack, fuel, 0, AirHolds[i], JumpLookSteps);
            if (o.Safe)
                return AirHolds[i] > 0;
            if (o.Steps > bestSteps)
                (best, bestSteps) = (i, o.Steps);
        }
        // Nothing foreseen is safe: put the trouble off as long as possible.
        return AirHolds[best] > 0;
    }

    private bool GroundDecision(float y, bool jetpack, float fuel)
    {
        if (_flight.Fly(_sight, y, 0f, false, true, jetpack, fuel, -1, 0, RunLookSteps).Safe)
            return false;
        // Jump at the last safe moment: while a later take-off still clears what comes, run on.
        for (int w = 0; w < Waits.Length; w++)
        {
            for (int i = 0; i < JumpHolds.Length; i++)
            {
                if (_flight.Fly(_sight, y, 0f, false, true, jetpack, fuel, Waits[w], JumpHolds[i], JumpLookSteps).Safe)
                    return false;
            }
        }
        int bestSteps = -1;
        for (int i = 0; i < JumpHolds.Length; i++)
        {
            RunBotFlight.Outcome o = _flight.Fly(_sight, y, 0f, false, true, jetpack, fuel, 0, JumpHolds[i], JumpLookSteps);
            if (o.Safe)
                return true;
            bestSteps = Math.Max(bestSteps, o.Steps);
        }
        // Nothing foreseen is safe: jump when that puts the trouble off longer than running on.
        RunBotFlight.Outcome stay = _flight.Fly(_sight, y, 0f, false, true, jetpack, fuel, -1, 0, JumpLookSteps);
        return bestSteps > stay.Steps;
    }

    private void SetUp(Engine engine, Player runner, Rigidbody2D body, float worldSpeed)
    {
        float mass = body.Mass;
        _flight.Gravity = engine.Physics.Gravity.Y * body.GravityScale;
        _flight.StopPull = (runner._stopJump?.Force.Y ?? 0f) / mass;
        _flight.JumpMagnetude = runner.JumpMagnetude;
        _flight.Thrust = runner.jetpackForce / mass;
        _flight.WorldSpeed = worldSpeed;
    }

    // Objects are looked up once per scene: only when the last run's are gone.
    private bool Find(Engine engine)
    {
        if (_manager is { IsDestroyed: false } && _runner is { IsDestroyed: false })
            return true;
        _manager = engine.Objects.FindWithTag("GameController")?.GetComponent<GameplayManager>();
        _runner = engine.Objects.FindWithTag("Player")?.GetComponent<Player>();
        // Every unit scrolls at its template's speed times the world speed.
        _groundSpeed = engine.Objects.FindObjectOfType<GroundHandler>()?.GroundPrefab?.GetComponent<groundUnit>()?.speed ?? 0f;
        _framesInScene = 0;
        _framesOver = 0;
        return _manager is not null && _runner is not null;
    }
}
