using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Disasters;

/// <summary>
/// The disaster schedule: a tick every few seconds around <see cref="avgTimeToHit"/> that, while the
/// world runs, sets off the disaster the current map has (flood, earthquake or either).
/// </summary>
public sealed class DisasterManager : Component
{
    private const string Tick = "twentytwenty";

    /// <summary>Average seconds between two disasters; ticks fall 3 s earlier to 2 s later than it.</summary>
    public int avgTimeToHit;

    public NaturalDisaster? earthquake;
    public NaturalDisaster? flood;

    protected override void Start()
    {
        earthquake = GetComponent<Earthquake>();
        flood = GetComponent<Flood>();
        if (avgTimeToHit <= 3)
            Log.Warning($"avgTimeToHit {avgTimeToHit} is too short; ticks come at least a second apart");
        Invoke(Tick, NextGap());
    }

    private void twentytwenty()
    {
        // Rescheduled first, so that the chain goes on whatever happens below.
        Invoke(Tick, NextGap());
        if (Globals.gameplaySpeed < 0.2f)
            return;
        NaturalDisaster? disaster = Globals.CurrentEnvironment switch
        {
            var map when !QuakesOn(map) => flood,
            background.Factory or background.Farm => Engine.Random.Range(0, 2) == 1 ? earthquake : flood,
            _ => earthquake,
        };
        disaster?.Hit();
    }

    /// <summary>True on the maps where the ground may break: every map but those of flood alone.</summary>
    public static bool QuakesOn(background map) =>
        map is not (background.Happy_lands or background.Rooftops or background.Sunset_hills);

    /// <summary>Whole seconds from avgTimeToHit − 3 to avgTimeToHit + 2, and never less than one.</summary>
    private int NextGap() => Math.Max(1, Engine.Random.Range(avgTimeToHit - 3, avgTimeToHit + 3));
}
