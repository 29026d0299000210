using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;

namespace DisasterDash.Game.Run.Bot;

/// <summary>
/// Plays the run instead of a person: each frame it looks at the ground, the gaps, the hazards and the
/// water ahead and holds the action (space) to jump, to keep rising, or to fly a jetpack; it presses
/// play, and at a game over revives while it can, then starts a new run. It reads nothing but the
/// world, so a seeded run replays exactly. The wrapped source (the window's devices) still brings the
/// back key, so a watched run can be paused.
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
