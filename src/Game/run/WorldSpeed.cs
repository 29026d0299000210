using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Run;

/// <summary>
/// Tweens of the world speed. Only one runs at a time: a new one replaces the one running, so a death
/// during a difficulty step or the start ramp really stops the world, and a pause holds the running
/// one where it is. A tween asked for while the pause holds the world (a revival's return to speed)
/// waits, held, until the run resumes.
/// </summary>
internal static class WorldSpeed
{
    private static readonly object Id = new();
    private static readonly Func<float> Get = static () => Globals.gameplaySpeed;
    private static readonly Action<float> Set = static v => Globals.gameplaySpeed = v;
    private static Tween _current;
    private static bool _held;

    public static Tween To(Engine engine, float end, float duration)
    {
        engine.Tweens.KillAll(Id);
        _current = engine.Tweens.To(Get, Set, end, duration).SetId(Id);
        if (_held)
            _current.Pause();
        return _current;
    }

    /// <summary>Holds the running speed tween (pause) or lets it go on (resume).</summary>
    public static void Hold(bool hold)
    {
        _held = hold;
        if (hold)
            _current.Pause();
        else
            _current.Play();
    }

    /// <summary>Stops whatever speed tween runs (the run's scene ends).</summary>
    public static void Stop(Engine engine)
    {
        _held = false;
        engine.Tweens.KillAll(Id);
    }
}
