namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// Judges how well the run can go on from a foreseen stretch's end, by searching the run ahead as
/// places to stand: a runner standing on ground of some height before some step can run on, or take
/// off there and hold the action for so many steps, and lands at a later place (or ends in the water,
/// hurt, or past the look ahead). A place is as good as the best way on from it. Each place (and each
/// take-off from it) is judged at most once a frame, so the search stays small however many ways
/// lead to the same place.
/// </summary>
internal sealed class RunBotPlanner
{
    /// <summary>Hurt, or fallen into a pit.</summary>
    public const sbyte Lost = 0;

    /// <summary>
    /// Floating in a flood without a jump: the runner can only float (or dive) until the water sinks,
    /// and may come down anywhere.
    /// </summary>
    public const sbyte Adrift = 1;

    /// <summary>Safe as far as can be foreseen.</summary>
    public const sbyte Clear = 2;

    // Steps on ground before the water comes that surely leave the grounded flag on in it (a landing
    // in the very step the water arrives may not count).
    private const int SureLanding = 3;

    // Steps the action is held from a take-off.
    private static readonly int[] JumpHolds = [1, 3, 6, 10, 15, 21, 28, 36];

    // Ways out of the water for a runner that keeps its jump there: wait, or jump for so many steps.
    private static readonly int[] EscapeHolds = [0, 2, 5, 10, 20, 40];

    // Falling faster than this at the look ahead's end, a runner is too high to count as safe.
    private const float SteepFall = 15f;

    private const int Levels = RunBotSight.MaxLevels;

    private readonly RunBotFlight _flight;

    // What is known this frame of each place (how well the run goes on from it, and by a take-off
    // there): 0 not judged yet, else the grade plus one.
    private readonly sbyte[] _place = new sbyte[RunBotClock.MaxSteps * Levels];
    private readonly sbyte[] _takeOff = new sbyte[RunBotClock.MaxSteps * Levels];

    // And of going into the water before a step, with the jump kept or not: ways into the water at one
    // step end much alike, so each is judged once (a jump out may lead back in, again and again).
    private readonly sbyte[] _water = new sbyte[RunBotClock.MaxSteps * 2];

    private bool _jetpack;
    private float _fuel;
    private int _holdHint;

    public RunBotPlanner(RunBotFlight flight) => _flight = flight;

    /// <summary>Steps the action is held from a take-off, as the plans try them.</summary>
    public static ReadOnlySpan<int> TakeOffHolds => JumpHolds;

    /// <summary>Forgets the last frame's judgements; the runner carries a jetpack with so many steps of thrust.</summary>
    public void Reset(bool jetpack, float fuel)
    {
        _jetpack = jetpack;
        _fuel = fuel;
        Array.Clear(_place);
        Array.Clear(_takeOff);
        Array.Clear(_water);
    }

    /// <summary>How well the run goes on from a foreseen stretch's end.</summary>
    public sbyte Grade(Flight f) => f.End switch
    {
        FlightEnd.Horizon => HorizonGrade(f.State),
        FlightEnd.Landed => PlaceGrade(f.Step, f.Level),
        FlightEnd.Water => WaterGrade(f.State, f.Step),
        _ => Lost,
    };

    // Past the look ahead: safe on ground, or in the water with a jump, or coming down gently; a
    // runner high up or falling fast (a jetpack's climb, a trampoline's throw) may come down anywhere.
    private sbyte HorizonGrade(RunnerState state)
    {
        if (state.InWater)
            return state.Grounded ? Clear : Adrift;
        return state.Touching || (state.Vy > -SteepFall && !_flight.IsHigh(state.Y)) ? Clear : Adrift;
    }

    /// <summary>
    /// For picking among ways that are all lost: how late the trouble comes (a landing from which
    /// nothing is safe counts a little later than a loss in the same step).
    /// </summary>
    public static int Score(Flight f, sbyte grade) =>
        grade > Lost ? int.MaxValue - 2 + grade : f.End == FlightEnd.Lost ? f.Step : f.Step + 10;

    /// <summary>The runner's path from <paramref name="state"/> holding the action for <paramref name="hold"/> steps from now.</summary>
    public Flight Fly(RunnerState state, int hold) => _flight.Fly(state, 0, hold, _jetpack);

    /// <summary>How well a runner standing on <paramref name="level"/> before step <paramref name="k"/> can go on.</summary>
    public sbyte PlaceGrade(int k, int level)
    {
        if (k >= _flight.Horizon)
            return Clear;
        int slot = k * Levels + level;
        if (_place[slot] != 0)
            return (sbyte)(_place[slot] - 1);
        // Run on as far as running alone goes (or to a place already judged), then look back at the
        // take-offs on the way: each place is as good as the best way on from it or from any place
        // after it on the run.
        int end = k;
        sbyte grade = Lost;
        bool known = false;
        while (end < _flight.Horizon && _flight.RunsOn(end, level))
        {
            end++;
            if (end < _flight.Horizon && _place[end * Levels + level] != 0)
            {
                grade = (sbyte)(_place[end * Levels + level] - 1);
                known = true;
                break;
            }
        }
        if (!known)
            grade = end >= _flight.Horizon ? Clear : RunOnGrade(end, level);
        for (int i = Math.Min(known ? end - 1 : end, _flight.Horizon - 1); i >= k; i--)
        {
            if (grade < Clear)
                grade = Math.Max(grade, TakeOffGrade(i, level));
            _place[i * Levels + level] = (sbyte)(grade + 1);
        }
        return grade;
    }

    /// <summary>How well the run goes on without a press from a place where running alone stops being simple (a drop, a step, the water, the end of the ground).</summary>
    public sbyte RunOnGrade(int k, int level)
    {
        if (k >= _flight.Horizon)
            return Clear;
        return Grade(_flight.Fly(_flight.Standing(level, k, _fuel), k, k, _jetpack));
    }

    /// <summary>How well the run goes on by the best take-off at step <paramref name="k"/> from <paramref name="level"/>.</summary>
    public sbyte TakeOffGrade(int k, int level)
    {
        if (k >= _flight.Horizon)
            return Clear;
        // A press starts with a frame, and not while the grounded flag may be off between two pieces.
        if (!_flight.CanChangeAt(k) || _flight.LeavesPiece(k - 1, level))
            return Lost;
        int slot = k * Levels + level;
        if (_takeOff[slot] != 0)
            return (sbyte)(_takeOff[slot] - 1);
        sbyte grade = TakeOffGrade(_flight.Standing(level, k, _fuel), k);
        _takeOff[slot] = (sbyte)(grade + 1);
        return grade;
    }

    /// <summary>How well the run goes on by the best take-off now, from the runner as it is.</summary>
    public sbyte TakeOffGrade(RunnerState state) => TakeOffGrade(state, 0);

    // The best of the take-offs at step k; the hold that last did best is tried first.
    private sbyte TakeOffGrade(RunnerState standing, int k)
    {
        sbyte best = Lost;
        for (int n = 0; n < JumpHolds.Length && best < Clear; n++)
        {
            int i = (_holdHint + n) % JumpHolds.Length;
            sbyte grade = Grade(_flight.Fly(standing, k, k + JumpHolds[i], _jetpack));
            if (grade > best)
            {
                best = grade;
                _holdHint = i;
            }
        }
        return best;
    }

    // A runner that goes into the water with its grounded flag on keeps its jump there (and out of it,
    // until it next leaves ground): it gets out of trouble when some jump does. Without the flag it
    // floats on, adrift unless it is foreseen to land well once the flood has gone.
    private sbyte WaterGrade(RunnerState state, int k)
    {
        bool keepsJump = state.Grounded && (!state.Touching || state.TouchingSteps >= SureLanding);
        if (k >= _flight.Horizon)
            return keepsJump ? Clear : Adrift;
        int slot = k * 2 + (keepsJump ? 1 : 0);
        if (_water[slot] != 0)
            return (sbyte)(_water[slot] - 1);
        sbyte best = Lost;
        if (!keepsJump)
        {
            state.Grounded = false;
            best = Grade(_flight.Fly(state, k, k, _jetpack));
        }
        else
        {
            for (int i = 0; i < EscapeHolds.Length && best < Clear; i++)
                best = Math.Max(best, Grade(_flight.Fly(state, k, k + EscapeHolds[i], _jetpack)));
        }
        _water[slot] = (sbyte)(best + 1);
        return best;
    }
}
