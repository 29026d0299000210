using System.Globalization;
using System.Numerics;
using System.Text;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;

namespace DisasterDash.Game.Tests.Run;

/// <summary>
/// A new run after a game over reuses the copies the pools kept from the last run: it must look and
/// play exactly as a run loaded fresh with the same draws.
/// </summary>
[Collection(GlobalsCollection.Name)]
public sealed class RunReloadTests : IDisposable
{
    public RunReloadTests() => Globals.ResetForTests();

    public void Dispose() => Globals.ResetForTests();

    [Theory]
    [InlineData(background.Happy_lands)]
    [InlineData(background.Factory)]
    public void A_new_run_on_kept_copies_plays_as_a_fresh_one(background map)
    {
        Globals.CurrentEnvironment = map;
        // The bot plays the first run: it takes coins out of their groups, flies, bounces and gets hit.
        using var used = new RunScene(seed: 4, bot: true);
        used.Run(25f);
        int kept = used.Engine.Pools.Count;
        Assert.True(kept > 100);

        // A new run: the same scene loaded again, from the same point of the random sequence as the fresh one.
        Globals.ResetForTests();
        Globals.CurrentEnvironment = map;
        used.Engine.Random.Reseed(9);
        used.Engine.Scenes.LoadScene(GameplayScene.Index);
        used.Refind();
        // Both runs are then played without input.
        used.Engine.InputSource = null;
        string usedStart = Describe(used.Engine);

        Globals.ResetForTests();
        Globals.CurrentEnvironment = map;
        using var fresh = new RunScene(seed: 9);
        string freshStart = Describe(fresh.Engine);
        Assert.Equal(freshStart, usedStart);

        // Both played the same way for a while: the same world, the same counters.
        (string Used, string Fresh) played = (Play(used), Play(fresh));
        Assert.Equal(played.Fresh, played.Used);
    }

    [Fact]
    public void Going_to_another_scene_lets_the_kept_copies_go()
    {
        using var run = new RunScene(seed: 4);
        run.Manager.startGameplay();
        run.Run(5f);
        run.Engine.Scenes.LoadScene(GameplayScene.Index);
        int kept = run.Engine.Pools.Count;
        Assert.True(kept > 100);

        run.Engine.Scenes.Register(new EmptyScene());
        run.Engine.Scenes.LoadScene(EmptyScene.Index);

        Assert.Equal(0, run.Engine.Pools.Count);
    }

    private static string Play(RunScene run)
    {
        var state = new StringBuilder();
        // Globals are shared: each run is played on its own, from the same values.
        run.Manager.startGameplay();
        // Long enough for the first unit to order its successor, and the runner to meet items.
        for (int second = 0; second < 30; second += 2)
        {
            run.Run(2f);
            state.Append(CultureInfo.InvariantCulture, $"{second}: speed {Globals.gameplaySpeed:0.###} distance {run.Manager.Distance} coins {run.Manager.coins} ");
            Vector2 at = run.Runner.Transform.Position;
            state.Append(CultureInfo.InvariantCulture, $"runner ({at.X:0.###}, {at.Y:0.###})\n");
        }
        state.Append(Describe(run.Engine));
        return state.ToString();
    }

    // Every object of the run switched on, in name order: its name, place, and its body's speed.
    private static string Describe(Engine engine)
    {
        var lines = new List<string>();
        foreach (string tag in new[] { "ground", "Untagged", "Player", "water" })
        {
            foreach (GameObject obj in engine.Objects.FindAllWithTag(tag))
            {
                // Objects of no scene (the screen-change overlay) are not the run's.
                Transform root = obj.Transform;
                while (root.Parent is not null)
                    root = root.Parent;
                if (root.GameObject.SceneIndex == -1)
                    continue;
                Vector2 p = obj.Transform.Position;
                Vector2 v = obj.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{obj.Name} ({p.X:0.###}, {p.Y:0.###}) v ({v.X:0.##}, {v.Y:0.##})"));
            }
        }
        lines.Sort(StringComparer.Ordinal);
        return string.Join('\n', lines);
    }

    private sealed class EmptyScene : Platform.Scenes.ISceneBuilder
    {
        public const int Index = 3;
        public int BuildIndex => Index;
        public string Name => "empty";
        public void Build(Engine engine) => _ = new GameObject(engine, "nothing");
    }
}
