/*
 * Hits a flood in a DisasterKit and checks the water's height and the runner's bubbles against the
 * clock: Rise seconds up, Stay seconds at the anchor, Rise seconds down, then switched off. The
 * tests step one frame before the first hit, move time on with kit.Run, and find the water as a
 * child of the kit's anchor. The times add up from call to call, so changing one kit.Run shifts
 * the checks after it.
 */
using DisasterDash.Game.Disasters;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.Disasters;

public sealed class FloodTests
{
    private const float Rise = 1f, Stay = 2f;

    private static float WaterY(GameObject water) => water.Transform.Position.Y;

    [Fact]
    public void TheWaterRisesStaysWithBubblesOnTheRunnerSinksAndIsGone()
    {
        var kit = new DisasterKit(moveTime: Rise, activeTime: Stay);
        GameObject runner = kit.Runner();
        kit.Engine.Step(DisasterKit.Frame);
        float top = DisasterKit.AnchorPosition.Y, low = top - DisasterKit.WaterDrop;

        kit.Flood.Hit();
        GameObject water = kit.Anchor.GetChild(0).GameObject;
        Assert.Equal(low, WaterY(water), 1e-4f);

        kit.Run(0.6f);
        Assert.InRange(WaterY(water), low, top - 0.01f);
        Assert.Equal(0, DisasterKit.ActiveChildren(runner.Transform));

        kit.Run(0.45f);
        Assert.Equal(top, WaterY(water), 1e-4f);
        Assert.Equal("bubbles", runner.Transform.GetChild(0).GameObject.Name);

        // 1.05 s plus 1.9 s is 2.95 s after the hit, just before the stay ends at Rise + Stay = 3
        // s.
        kit.Run(1.9f);
        Assert.Equal(top, WaterY(water), 1e-4f);

        kit.Run(0.6f);
        Assert.InRange(WaterY(water), low + 0.01f, top - 0.01f);

        // 3.55 s have passed, so this stops two frames short of the end at 4 s, and the next three
        // frames cross it.
        kit.Run(0.45f - 2 * DisasterKit.Frame);
        Assert.True(water.ActiveSelf);
        kit.Run(3 * DisasterKit.Frame);
        // Gone from the run, kept for the next flood.
        Assert.False(water.ActiveSelf);
        // The bubbles stop with the water's fall and fade out soon after.
        kit.Run(0.6f);
        Assert.Equal(0, DisasterKit.ActiveChildren(runner.Transform));
        GameObject bubbles = runner.Transform.GetChild(0).GameObject;

        // The next flood raises the same water, from below again, and the same bubbles.
        kit.Flood.Hit();
        Assert.Equal(1, kit.Anchor.ChildCount);
        Assert.True(water.ActiveSelf);
        Assert.Equal(low, WaterY(water), 1e-4f);
        kit.Run(1.05f);
        Assert.Equal(top, WaterY(water), 1e-4f);
        Assert.Same(bubbles, runner.Transform.GetChild(0).GameObject);
        Assert.True(bubbles.ActiveSelf);
        // Runs to 5.05 s after the second hit: the water is gone at 4 s, and the bubbles get about
        // a second to fade.
        kit.Run(Stay + Rise + 1f);
        Assert.False(water.ActiveSelf);
        Assert.False(bubbles.ActiveSelf);
    }

    [Fact]
    public void OverlappingFloodsEachOwnTheirWater()
    {
        var kit = new DisasterKit(moveTime: Rise, activeTime: Stay);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Flood.Hit();
        kit.Run(1f);
        kit.Flood.Hit();
        Assert.Equal(2, DisasterKit.ActiveChildren(kit.Anchor));
        GameObject first = kit.Anchor.GetChild(0).GameObject, second = kit.Anchor.GetChild(1).GameObject;

        // 4.1 s after the first hit and 3.1 s after the second: the first is done at 4 s, while
        // the second has just begun to sink.
        kit.Run(3.1f);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        Assert.True(second.Transform.Position.Y < DisasterKit.AnchorPosition.Y - 0.1f);
        kit.Run(1f);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void WithoutARunnerTheWaterStillComesAndGoes()
    {
        var kit = new DisasterKit(moveTime: Rise, activeTime: Stay);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Flood.Hit();
        kit.Run(2 * Rise + Stay + 0.1f);

        Assert.Equal(0, DisasterKit.ActiveChildren(kit.Anchor));
        Assert.Equal(0, kit.CountNamed("bubbles"));
    }
}
