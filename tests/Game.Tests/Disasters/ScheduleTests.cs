/*
 * Runs a DisasterKit's schedule frame by frame and checks the gaps between strikes, their kind on
 * each map, and the earthquake's camera shake. Strikes turns what can be seen from outside into a
 * list of events, which the schedule tests then measure. Speed and map are static state in
 * Globals, so they are reset before and after each test, and the shared collection keeps these
 * tests from running in parallel with others that use it.
 */
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Tests.Disasters;

[Collection(GlobalsCollection.Name)]
public sealed class ScheduleTests : IDisposable
{
    public ScheduleTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    /// <summary>Steps until <paramref name="count"/> disasters have struck; each is (time, was it an earthquake).</summary>
    private static List<(double Time, bool Quake)> Strikes(DisasterKit kit, int count)
    {
        var strikes = new List<(double, bool)>();
        // Last frame's state, so that a shake or flood lasting many frames is listed once, on the
        // frame it starts. One that starts while another of its kind is still on adds no entry.
        bool shaking = false, flooded = false;
        while (strikes.Count < count)
        {
            kit.Engine.Step(DisasterKit.Frame);
            // A tween on the camera stands for an earthquake, an active child under the anchor for
            // a flood.
            bool shakeNow = kit.Engine.Tweens.IsTweening(kit.Camera);
            bool floodNow = DisasterKit.ActiveChildren(kit.Anchor) > 0;
            if (shakeNow && !shaking)
                strikes.Add((kit.Engine.Time.Time, true));
            if (floodNow && !flooded)
                strikes.Add((kit.Engine.Time.Time, false));
            (shaking, flooded) = (shakeNow, floodNow);
            // Keeps a dead schedule from looping for ever. Forty strikes at most 22 s apart need
            // 880 s, well inside the hour.
            Assert.True(kit.Engine.Time.Time < 3600, "the schedule stopped");
        }
        return strikes;
    }

    [Fact]
    public void WithAnAverageOfTwentyTheTicksComeWholeSecondsFrom17To22Apart()
    {
        var kit = new DisasterKit(avgTimeToHit: 20);

        List<(double Time, bool Quake)> strikes = Strikes(kit, 40);

        var seen = new HashSet<int>();
        // The first gap is measured from the engine's start, so the wait before the first strike
        // must obey the same range.
        double previous = 0;
        foreach (var (time, _) in strikes)
        {
            double gap = time - previous;
            int whole = (int)Math.Round(gap);
            Assert.InRange(whole, 17, 22);
            // A strike is only noticed at the end of a frame, so its time may be off by about a
            // frame.
            Assert.True(Math.Abs(gap - whole) < 1.5 * DisasterKit.Frame, $"gap {gap} is not whole seconds");
            seen.Add(whole);
            previous = time;
        }
        // 17 to 22 holds six whole numbers, and all of them must turn up in the forty strikes.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void ATickWhileTheWorldIsNearlyStoppedStrikesNothingButTheChainGoesOn()
    {
        var kit = new DisasterKit(avgTimeToHit: 4);
        Globals.gameplaySpeed = 0.1f;

        kit.Run(6.1f);
        Assert.Equal(0, DisasterKit.ActiveChildren(kit.Anchor));
        Assert.False(kit.Engine.Tweens.IsTweening(kit.Camera));

        Globals.gameplaySpeed = 1f;
        List<(double Time, bool Quake)> strikes = Strikes(kit, 1);
        // A strike within another 6.1 s shows that the ticks without effect still set up the next
        // one.
        Assert.InRange(strikes[0].Time, 6.1, 12.2);
    }

    [Theory]
    [InlineData(background.Happy_lands, 0, 0)]
    [InlineData(background.Factory, 45, 75)]
    [InlineData(background.Farm, 45, 75)]
    [InlineData(background.Pharaohs, 120, 120)]
    [InlineData(background.Rooftops, 0, 0)]
    [InlineData(background.Sunset_hills, 0, 0)]
    public void TheMapDecidesBetweenFloodAndEarthquake(background map, int fewestQuakes, int mostQuakes)
    {
        // Set before the kit is built and left alone while the strikes are gathered.
        Globals.CurrentEnvironment = map;
        var kit = new DisasterKit(avgTimeToHit: 4);

        List<(double Time, bool Quake)> strikes = Strikes(kit, 120);

        int quakes = strikes.Count(s => s.Quake);
        // Where both kinds occur, 45 to 75 of 120 allows 15 either side of an even split.
        Assert.InRange(quakes, fewestQuakes, mostQuakes);
    }

    [Fact]
    public void TheEarthquakeShakesTheCameraWithItsSettingsAndPutsItBack()
    {
        var kit = new DisasterKit(shake: 1f);
        kit.Earthquake.ease = Ease.Linear;
        kit.Engine.Step(DisasterKit.Frame);

        kit.Earthquake.Hit();
        kit.Run(0.5f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, kit.Camera.Position);
        Assert.True(kit.Camera.Position.Length() <= 1.001f);

        // 1.05 s after the hit the tween must be over and the camera exactly back at zero.
        kit.Run(0.55f);
        Assert.False(kit.Engine.Tweens.IsTweening(kit.Camera));
        Assert.Equal(System.Numerics.Vector2.Zero, kit.Camera.Position);
    }
}
