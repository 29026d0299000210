using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Timing;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// The bot's decisions: the buttons of the run (play, then at a game over a medkit, an advert, or a
/// new run) and, while running, whether to hold the action in the coming physics step. From the
/// runner's own state it weighs, with the planner, taking off now against later (or, in the air,
/// letting go now against later) and goes for the middle of the widest run of equally good moments,
/// counting the steps it has already waited inside that run: being a step early or late then does
/// not matter.
/// </summary>
internal sealed class RunBotPilot
{
    private const int PlayAfterFrames = 60;
    private const int ButtonAfterFrames = 75;

    /// <summary>Physics steps foreseen: two seconds.</summary>
    public const int LookSteps = 100;

    // Take-offs are weighed this many steps ahead at most; a jump needed later is no matter yet.
    private const int MaxWait = 45;

    // A later run of good moments is waited for only when the present one is shorter than this.
    private const int ComfortSteps = 6;

    // A run of good take-offs this short is not waited in.
    private const int ShortRun = 2;

    // A runner this close to where it would stand on some ground is taken to stand there.
    private const float StandTolerance = 0.1f;

    // Faster than this up or down, a grounded runner is leaving the ground or sliding down a side of it.
    private const float RisingSpeed = 0.5f;

    // Steps of trouble a desperate press in the water must put off to be made.
    private const int PressWorth = 10;

    // In the air, steps the action is held on; in the water, steps it is pressed for.
    private static readonly int[] AirHolds = [0, 1, 2, 3, 4, 5, 6, 8, 10, 12, 15, 18, 22, 27, 33, 40];
    private static readonly int[] WaterHolds = [0, 1, 2, 3, 5, 8, 12, 18, 25, 35, 50, 70, 100];

    private readonly RunBotSight _sight = new();
    private readonly RunBotFlight _flight = new();
    private readonly RunBotClock _clock = new();
    private readonly RunBotPlanner _planner;
    private readonly sbyte[] _grades = new sbyte[Math.Max(MaxWait + 1, Math.Max(AirHolds.Length, WaterHolds.Length))];
    private readonly bool[] _good = new bool[MaxWait + 1];

    private GameplayManager? _manager;
    private Player? _runner;
    private BoxCollider2D? _box;
    private float _groundSpeed;
    private int _framesInScene;
    private int _framesOver;
    private bool _hold;
    private bool _jetpack;
    private int _waited;
    private int _heldOn;

    public RunBotPilot() => _planner = new RunBotPlanner(_flight);

    public int Runs { get; private set; }
    public int Deaths { get; private set; }
    public long HeldFrames { get; private set; }

    public bool Decide(Engine engine)
    {
        _clock.Advance(engine);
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
            return Release();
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
            return Release();
        }
        _framesOver = 0;
        Player runner = _runner!;
        if (manager.IsPaused || !runner.EnableInput || runner.rb is not { } body)
            return Release();
        _clock.Observe(RunBotSight.LagUnder(engine.Physics, runner.Transform.Position.X), _groundSpeed);
        // The action is read only by physics steps: a frame without one keeps what was decided.
        if (_clock.StepsThisFrame)
            _hold = Steer(engine, runner, body);
        if (_hold)
            HeldFrames++;
        return _hold;
    }

    private bool Release()
    {
        _hold = false;
        _waited = _heldOn = 0;
        return false;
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

    private bool Steer(Engine engine, Player runner, Rigidbody2D body)
    {
        float fuel = SetUp(engine, runner, body);
        float y = runner.Transform.Position.Y;
        var state = new RunnerState
        {
            Y = y,
            Vy = body.Velocity.Y,
            Grounded = runner.isGrounded,
            Touches = _flight.TouchesAt(y),
            PullOn = runner._stopJump?.Enabled ?? true,
            Fuel = fuel,
            InTrampoline = _flight.InTrampolineNow(y),
        };
        state.TouchingSteps = state.Touching ? RunBotClock.MaxSteps : 0;
        if (runner.isSwimming)
        {
            state.Swimming = state.InWater = true;
            state.Lift = _flight.LiftAt(_sight.WaterSurface, y, state.Vy, state.PullOn);
            _waited = _heldOn = 0;
            return Swim(state);
        }
        // Passing from one piece of ground onto the next can leave the grounded flag off for a step
        // while the runner stands on: no jump can start now, so the bot only waits.
        if (!state.Grounded && state.Vy == 0f && _flight.StandingOn(y, StandTolerance) >= 0)
        {
            if (_waited > 0)
                _waited++;
            return false;
        }
        // Just after a take-off the runner still counts as grounded for a step: holding then jumps again.
        if (state.Grounded && state.Vy <= RisingSpeed)
        {
            _heldOn = 0;
            return OnGround(state);
        }
        _waited = 0;
        return InAir(state);
    }

    private bool OnGround(RunnerState state)
    {
        int level = _flight.StandingOn(state.Y, StandTolerance);
        if (level < 0 || state.Vy < -RisingSpeed)
        {
            _waited = 0;
            return Unsure(state);
        }

        // How far the runner gets by running on alone; a jump needed only later is no matter yet.
        int end = 0;
        while (end < _flight.Horizon && _flight.RunsOn(end, level))
            end++;
        if (end > MaxWait || end >= _flight.Horizon)
        {
            _waited = 0;
            return false;
        }
        sbyte wait = end > 0 ? _planner.PlaceGrade(1, level) : _planner.RunOnGrade(0, level);
        // A take-off now starts from the runner as it is (it may still be settling from a landing).
        _grades[0] = _planner.TakeOffGrade(state);
        sbyte best = Math.Max(wait, _grades[0]);
        for (int w = 1; w <= end; w++)
        {
            _grades[w] = _planner.TakeOffGrade(w, level);
            best = Math.Max(best, _grades[w]);
        }
        if (best == RunBotPlanner.Lost)
        {
            _waited = 0;
            return LastResort(state, end);
        }
        if (_grades[0] != best)
        {
            _waited = 0;
            return false;
        }
        if (wait < best)
            return Jump();
        // Running on without a jump is as good (a drop to lower ground, the water coming): none is needed.
        if (_planner.RunOnGrade(end, level) == best)
        {
            _waited = 0;
            return false;
        }
        for (int w = 0; w <= end; w++)
            _good[w] = _grades[w] == best;
        if (GoNow(_good.AsSpan(0, end + 1), _waited))
            return Jump();
        _waited++;
        return false;
    }

    private bool Jump()
    {
        _waited = 0;
        return true;
    }

    // Whether the middle of the chosen run of good take-offs has come: the present run (from now,
    // after waiting in it) unless a later one is longer and this one is short.
    private static bool GoNow(ReadOnlySpan<bool> good, int waited)
    {
        int now = 0;
        while (now < good.Length && good[now])
            now++;
        int longest = 0;
        for (int i = now; i < good.Length;)
        {
            if (!good[i])
            {
                i++;
                continue;
            }
            int from = i;
            while (i < good.Length && good[i])
                i++;
            longest = Math.Max(longest, i - from);
        }
        int total = waited + now;
        if (total < longest && total < ComfortSteps)
            return false;
        // A step may pass without a jump being possible (see Steer): a short run is taken at once.
        return now <= ShortRun || now - 1 <= waited;
    }

    private bool InAir(RunnerState state)
    {
        if (state.PullOn && !_jetpack)
            return false;
        sbyte best = RunBotPlanner.Lost;
        int latest = 0, latestScore = int.MinValue;
        for (int i = 0; i < AirHolds.Length; i++)
        {
            Flight f = _planner.Fly(state, AirHolds[i]);
            _grades[i] = _planner.Grade(f);
            best = Math.Max(best, _grades[i]);
            int score = RunBotPlanner.Score(f, _grades[i]);
            if (score > latestScore)
                (latest, latestScore) = (i, score);
        }
        if (best == RunBotPlanner.Lost)
        {
            // Nothing foreseen is safe: put the trouble off as long as possible.
            _heldOn = 0;
            return AirHolds[latest] > 0;
        }
        int first = 0;
        while (_grades[first] != best)
            first++;
        // A jetpack can be pressed again: the least thrust that is good now keeps fuel and height low.
        if (_jetpack)
            return AirHolds[first] > 0;
        if (first > 0)
        {
            _heldOn = 0;
            return true;
        }
        // The run of good releases from now in steps, the samples standing for the steps between them,
        // and the longest later one.
        int n = 0;
        while (n < AirHolds.Length && _grades[n] == best)
            n++;
        int now = StepsUpTo(n);
        int longest = 0;
        for (int i = n; i < AirHolds.Length;)
        {
            if (_grades[i] != best)
            {
                i++;
                continue;
            }
            int from = i;
            while (i < AirHolds.Length && _grades[i] == best)
                i++;
            longest = Math.Max(longest, StepsUpTo(i) - AirHolds[from]);
        }
        int total = _heldOn + now;
        if (total < longest && total < ComfortSteps)
        {
            _heldOn = 0;
            return true;
        }
        if (now - 1 <= _heldOn)
            return false;
        _heldOn++;
        return true;
    }

    // The steps the air holds before sample i stand for.
    private static int StepsUpTo(int i) => i == AirHolds.Length ? AirHolds[i - 1] + 1 : AirHolds[i];

    // In the water a press dives (or, while the grounded flag stays on from before the water came,
    // jumps on every step it is held): the shortest press among the best, none if floating on is.
    private bool Swim(RunnerState state)
    {
        sbyte best = RunBotPlanner.Lost;
        int latest = 0, latestScore = int.MinValue;
        for (int i = 0; i < WaterHolds.Length; i++)
        {
            Flight f = _planner.Fly(state, WaterHolds[i]);
            _grades[i] = _planner.Grade(f);
            best = Math.Max(best, _grades[i]);
            // A desperate press must put the trouble off clearly to be made.
            int score = RunBotPlanner.Score(f, _grades[i]) - (i == 0 ? 0 : PressWorth);
            if (score > latestScore)
                (latest, latestScore) = (i, score);
        }
        if (best == RunBotPlanner.Lost)
            return WaterHolds[latest] > 0;
        int first = 0;
        while (_grades[first] != best)
            first++;
        return WaterHolds[first] > 0;
    }

    // A grounded runner the foresight cannot place on ground at rest (against a side of the ground,
    // or carried on by a stale grounded flag): running on unless a jump does better.
    private bool Unsure(RunnerState state)
    {
        Flight stay = _planner.Fly(state, 0);
        sbyte best = _planner.Grade(stay);
        if (best == RunBotPlanner.Clear)
            return false;
        int bestScore = RunBotPlanner.Score(stay, best);
        bool jump = false;
        foreach (int hold in RunBotPlanner.TakeOffHolds)
        {
            Flight f = _planner.Fly(state, hold);
            sbyte grade = _planner.Grade(f);
            int score = RunBotPlanner.Score(f, grade);
            if (grade > best || (grade == best && best == RunBotPlanner.Lost && score > bestScore))
            {
                (best, bestScore) = (grade, score);
                jump = true;
            }
        }
        return jump;
    }

    // Nothing foreseen from here is safe: jump when that puts the trouble off longer than running on.
    private bool LastResort(RunnerState state, int runOnEnd)
    {
        foreach (int hold in RunBotPlanner.TakeOffHolds)
        {
            Flight f = _planner.Fly(state, hold);
            if (RunBotPlanner.Score(f, _planner.Grade(f)) > runOnEnd)
                return true;
        }
        return false;
    }

    // Reads the runner's moves and the world for this step; returns the jetpack's thrust left, in steps.
    private float SetUp(Engine engine, Player runner, Rigidbody2D body)
    {
        _flight.ReadRunner(engine, runner, body, _box, _clock.StepSeconds);
        _jetpack = runner.hasJetpack;
        float fuel = _jetpack ? runner.jetpackFuel * runner.JetpackDelay / GameTime.FixedStep : 0f;
        _sight.Look(engine, runner.Transform.Position.X);
        _clock.Plan(_groundSpeed);
        _flight.Prepare(_sight, _clock, LookSteps);
        _planner.Reset(_jetpack, fuel);
        return fuel;
    }

    // Objects are looked up once per scene: only when the last run's are gone.
    private bool Find(Engine engine)
    {
        if (_manager is { IsDestroyed: false } && _runner is { IsDestroyed: false })
            return true;
        _manager = engine.Objects.FindWithTag("GameController")?.GetComponent<GameplayManager>();
        _runner = engine.Objects.FindWithTag("Player")?.GetComponent<Player>();
        _box = _runner?.GetComponent<BoxCollider2D>();
        // Every unit scrolls at its template's speed times the world speed.
        _groundSpeed = engine.Objects.FindObjectOfType<GroundHandler>()?.GroundPrefab?.GetComponent<groundUnit>()?.speed ?? 0f;
        _framesInScene = 0;
        _framesOver = 0;
        _hold = false;
        return _manager is not null && _runner is not null;
    }
}
