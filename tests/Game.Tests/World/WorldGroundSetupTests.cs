/*
 * Checks the ground as the game builds it for each map. The main test sets map and camera, lets
 * the setup lay its first unit, examines that unit's structure, and then runs 40 seconds at speed
 * to watch the units that follow, their steps in height and the items on them. The second test
 * builds the magnet's field on its own. Map, difficulty and speed are statics in Globals, reset
 * around each case.
 */
using System.Numerics;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World;

[Collection(GlobalsCollection.Name)]
public sealed class WorldGroundSetupTests : IDisposable
{
    public WorldGroundSetupTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Theory]
    [InlineData(background.Happy_lands)]
    [InlineData(background.Factory)]
    [InlineData(background.Farm)]
    [InlineData(background.Pharaohs)]
    [InlineData(background.Rooftops)]
    [InlineData(background.Sunset_hills)]
    public void EachMapLaysAStreamOfItsOwnGroundThatARunnerCanFollow(background map)
    {
        Globals.CurrentEnvironment = map;
        // Each map gets its own fixed seed, so its random layout repeats from run to run.
        Engine engine = WorldKit.NewEngine((int)map + 1);
        var ctx = new GameContext(engine, new GameOptions(), Path.GetTempPath());
        (float low, float high) = WorldGroundSetup.NormalWalkLine(map);
        GroundHandler handler = engine.Build(() =>
        {
            var camera = new GameObject(engine, "camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
            var anchor = new GameObject(engine, "anchor");
            // The anchor stands just above the highest normal walking line, and the first unit is
            // laid 2 units to its left, at x = −8.
            anchor.Transform.Position = new Vector2(-6f, high + 0.8f);
            return WorldGroundSetup.Build(ctx, anchor.Transform, 7f);
        });

        groundUnit first = Assert.Single(WorldKit.Units(handler));
        Assert.Equal(-8f, first.Transform.Position.X, 4);
        // The extents follow from the half height of 7 passed to the setup, 7 × 1280 / 720 ≈
        // 12.44, and not from the camera's size of 5.
        Assert.Equal(WorldKit.CameraExtents, first.CameraExtents, 3);
        Assert.Equal(["Begin", "MidGround", "Items", "end"], Enumerable.Range(0, 4).Select(i => first.Transform.GetChild(i).GameObject.Name));
        Assert.Same(ctx.Art.Map(map).GroundMid, handler.Grounds[(int)map].mid);
        Transform begin = first.Transform.Find("Begin")!;
        Assert.Equal("ground", begin.GameObject.Tag);
        Assert.Equal(WorldGroundSetup.GroundLayer, begin.GameObject.Layer);
        Assert.Equal(RigidbodyType2D.Kinematic, begin.GameObject.GetComponent<Rigidbody2D>()!.BodyType);
        // The top of the collider is the surface that is walked on, so it has to lie between the
        // map's normal lines.
        Assert.InRange(begin.GameObject.GetComponent<BoxCollider2D>()!.Bounds.YMax, low - 1e-3f, high + 1e-3f);

        Globals.Diffeculty = Diffeculty.lvl6;
        Globals.gameplaySpeed = 1.8f;
        var kinds = new HashSet<string>();
        // Units come back from the pools: a laying is a unit that was not in the stream the frame before.
        var inStream = new HashSet<groundUnit>();
        int laid = 0;
        float? lastTop = null;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            engine.Frames(1);
            List<groundUnit> units = WorldKit.Units(handler);
            foreach (groundUnit unit in units)
            {
                // Coin markers have names that differ after the prefix, so they are folded into
                // one kind for the exact list below.
                foreach ((string name, _) in WorldKit.Items(unit))
                    kinds.Add(name.StartsWith("coins", StringComparison.Ordinal) ? "coins" : name);
                if (inStream.Contains(unit))
                    continue;
                laid++;
                // Consecutive units never step up more than a held jump clears.
                float top = unit.Transform.Position.Y + WorldGroundSetup.WalkLineAboveCentre(handler.Grounds[(int)map]);
                // Only climbs are limited. A drop gives a negative difference and passes, and the
                // first unit has nothing before it to compare with.
                if (lastTop is float before)
                    Assert.True(top - before <= 1.9f + 1e-3f, $"a step of {top - before:0.00}");
                lastTop = top;
            }
            // The set is replaced and not added to, so a pooled unit that left the stream counts
            // as a new laying when it returns.
            inStream = [.. units];
        }

        Assert.True(laid > 12, $"only {laid} units");
        // The list must match exactly: a kind that never appears fails the test, and so does an
        // unexpected one.
        Assert.Equal(["coins", "jetpack", "rocket", "saw", "tnt", "tnt stack", "trampoline"], kinds.Order());
        GameObject deadzone = engine.Objects.Find("Deadzone")!;
        Assert.NotNull(deadzone.GetComponent<Deadzone>());
        RectF zone = deadzone.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.True(zone.YMax < WorldGroundTuning.For(map).LowerGroundHeight - 1.5f - 1f, "the dead zone is not below the lowest ground");
        // The zone has to be wider than two full views, as CameraExtents is half of one.
        Assert.True(zone.Width > 4f * WorldKit.CameraExtents);
    }

    [Fact]
    public void TheMagnetFieldCarriesItsOwnBodyAndFlashAndNoRunnerTag()
    {
        Engine engine = WorldKit.NewEngine();
        var ctx = new GameContext(engine, new GameOptions(), Path.GetTempPath());
        GameObject field = new WorldGroundItems(ctx, 0.35f).Magnet();

        Magnet magnet = field.GetComponent<Magnet>()!;
        // The field must not pass for the runner in checks that look for the "Player" tag.
        Assert.NotEqual("Player", field.Tag);
        Assert.NotNull(field.GetComponent<Rigidbody2D>());
        Assert.True(field.GetComponent<Collider2D>()!.IsTrigger);
        Assert.Same(field.Transform.GetChild(0).GameObject, magnet.VFX!.GameObject);
    }
}
