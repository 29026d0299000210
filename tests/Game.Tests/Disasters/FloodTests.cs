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
        Assert.Equal(0, runner.Transform.ChildCount);

        kit.Run(0.45f);
        Assert.Equal(top, WaterY(water), 1e-4f);
        Assert.Equal("bubbles", runner.Transform.GetChild(0).GameObject.Name);

        kit.Run(1.9f);
        Assert.Equal(top, WaterY(water), 1e-4f);

        kit.Run(0.6f);
        Assert.InRange(WaterY(water), low + 0.01f, top - 0.01f);

        kit.Run(0.45f - 2 * DisasterKit.Frame);
        Assert.False(water.IsDestroyed);
        kit.Run(3 * DisasterKit.Frame);
        Assert.True(water.IsDestroyed);
        // The bubbles stop with the water's fall and fade out soon after.
        kit.Run(0.6f);
        Assert.Equal(0, runner.Transform.ChildCount);
    }

    [Fact]
    public void OverlappingFloodsEachOwnTheirWater()
    {
        var kit = new DisasterKit(moveTime: Rise, activeTime: Stay);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Flood.Hit();
        kit.Run(1f);
        kit.Flood.Hit();
        Assert.Equal(2, kit.Anchor.ChildCount);
        GameObject first = kit.Anchor.GetChild(0).GameObject, second = kit.Anchor.GetChild(1).GameObject;

        kit.Run(3.1f);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.True(second.Transform.Position.Y < DisasterKit.AnchorPosition.Y - 0.1f);
        kit.Run(1f);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void WithoutARunnerTheWaterStillComesAndGoes()
    {
        var kit = new DisasterKit(moveTime: Rise, activeTime: Stay);
        kit.Engine.Step(DisasterKit.Frame);

        kit.Flood.Hit();
        kit.Run(2 * Rise + Stay + 0.1f);

        Assert.Equal(0, kit.Anchor.ChildCount);
        Assert.Equal(0, kit.CountNamed("bubbles"));
    }
}
