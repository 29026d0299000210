using System.Globalization;
using System.Numerics;
using System.Text;
using DisasterDash.Game.Run;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Run;

/// <summary>
/// A new run after a game over reuses the copies the pools kept from the last run, and makes the run's
/// own objects (camera, runner, display, popups, managers) anew in place: it must look and play exactly
/// as a run loaded fresh with the same draws.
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
        // The run ends on the game-over popup, its counters and labels changed, the world coasting to a stop.
        used.Engine.InputSource = null;
        used.Runner.die();
        used.Run(2f);
        Assert.True(used.Manager.IsGameOver);
        (GameplayManager manager, Player runner) = (used.Manager, used.Runner);

        // A new run: the same scene loaded again, from the same point of the random sequence as the fresh one.
        Globals.ResetForTests();
        Globals.CurrentEnvironment = map;
        used.Engine.Random.Reseed(9);
        used.Engine.Scenes.LoadScene(GameplayScene.Index);
        used.Refind();
        // The very objects of the last run, made anew.
        Assert.Same(manager, used.Manager);
        Assert.Same(runner, used.Runner);
        Assert.False(used.Manager.IsGameOver);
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
        // What the runner meets from the start: a runner made anew meets the ground anew, as a fresh one.
        Contacts contacts = run.Runner.GameObject.AddComponent<Contacts>();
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
        // In a step, the order the pairs are reported in is the tracker's own: the lines are sorted.
        state.AppendJoin('\n', contacts.Lines.Order(StringComparer.Ordinal)).Append('\n');
        state.Append(Describe(run.Engine));
        return state.ToString();
    }

    // Every object of the run switched on, in name order: its name, place, its body's speed and state,
    // its colliders, and what the player sees of it (picture, colour, text, fade, whether a button
    // answers, the camera's size); then how many bodies and colliders the physics world simulates.
    private static string Describe(Engine engine)
    {
        var lines = new List<string>();
        foreach (GameObject obj in new[] { "ground", "Untagged", "Player", "water", "GameController", "MainCamera", "AudioManager" }
            .SelectMany(engine.Objects.FindAllWithTag))
        {
            // Objects of no scene (the screen-change overlay) are not the run's.
            Transform root = obj.Transform;
            while (root.Parent is not null)
                root = root.Parent;
            if (root.GameObject.SceneIndex == -1 || !obj.ActiveInHierarchy)
                continue;
            Vector2 p = obj.Transform.Position;
            Vector2 v = obj.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
            var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{obj.Name} ({p.X:0.###}, {p.Y:0.###}) v ({v.X:0.##}, {v.Y:0.##})"));
            foreach (Component c in obj.GetComponents<Component>())
            {
                line.Append(c switch
                {
                    SpriteRenderer s => $" sprite {s.Sprite?.Name} {s.Color}",
                    Image i => $" image {i.Sprite?.Name} {i.Color} fill {i.FillAmount:0.###}",
                    Text t => $" text '{t.Value}' {t.Color}",
                    CanvasGroup g => $" group {g.Alpha:0.###}",
                    Selectable b => $" answers {b.Interactable}",
                    Camera cam => $" view {cam.OrthographicSize:0.###}",
                    Rigidbody2D rb => $" body {rb.BodyType} simulated {rb.Simulated} sleeping {rb.IsSleeping()} colliders {rb.AttachedColliderCount} w {rb.AngularVelocity:0.##}",
                    Collider2D col => $" collider {col.Enabled} trigger {col.IsTrigger} on {col.AttachedRigidbody?.Name}",
                    _ => "",
                });
            }
            lines.Add(line.ToString());
        }
        lines.Sort(StringComparer.Ordinal);
        lines.Add($"bodies {engine.Physics.BodyCount} colliders {engine.Physics.ColliderCount}");
        return string.Join('\n', lines);
    }

    // The runner's collisions and triggers as they begin and end, by frame of the run.
    private sealed class Contacts : Component
    {
        private long _from;

        public List<string> Lines { get; } = [];

        protected override void Awake() => _from = Time.FrameCount;

        protected override void OnCollisionEnter(Collision2D collision) => Note("enter", collision.GameObject);
        protected override void OnCollisionExit(Collision2D collision) => Note("exit", collision.GameObject);
        protected override void OnTriggerEnter(Collider2D other) => Note("trigger enter", other.GameObject);
        protected override void OnTriggerExit(Collider2D other) => Note("trigger exit", other.GameObject);

        private void Note(string what, GameObject other) =>
            Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Time.FrameCount - _from:00000} {what} {other.Name}"));
    }

    private sealed class EmptyScene : Platform.Scenes.ISceneBuilder
    {
        public const int Index = 3;
        public int BuildIndex => Index;
        public string Name => "empty";
        public void Build(Engine engine) => _ = new GameObject(engine, "nothing");
    }
}
