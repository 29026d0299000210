using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// Plays the run instead of a person: it presses play, and at a game over revives while it can, then
/// starts a new run. While running it looks at the ground, the hazards, the trampolines and the water
/// ahead (<see cref="RunBotSight"/>), works out when the coming physics steps fall
/// (<see cref="RunBotClock"/>), foresees the runner's path step by step as the physics plays it
/// (<see cref="RunBotFlight"/>), searches the ways on for the safe ones (<see cref="RunBotPlanner"/>)
/// and holds the action (space) to jump, to keep rising, to dive or to fly a jetpack
/// (<see cref="RunBotPilot"/>). It reads nothing but the world and the game's own clock, so a seeded
/// run replays exactly. The wrapped source (the window's devices) still brings the back key, so a
/// watched run can be paused.
/// </summary>
public sealed class RunBot(IInputSource? inner = null) : IInputSource
{
    private readonly RunBotPilot _pilot = new();


    /// <summary>Runs started so far (the first one included).</summary>
    public int Runs => _pilot.Runs;

    /// <summary>Deaths seen so far.</summary>
    public int Deaths => _pilot.Deaths;

    /// <summary>Frames in which the action was held.</summary>
    public long HeldFrames => _pilot.HeldFrames;

    public void Poll(InputState state, Engine engine)
    {
        inner?.Poll(state, engine);
        bool hold = _pilot.Decide(engine);
        state.PointerHeld = false;
        state.SetKey(Key.Space, hold);
    }
}
