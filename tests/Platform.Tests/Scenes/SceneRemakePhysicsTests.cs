using System.Globalization;
using System.Numerics;
using System.Text;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Tests.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace DisasterDash.Platform.Tests.Scenes;

/// <summary>
/// A scene made anew in place keeps its physics bodies and fixtures, and plays exactly as the same
/// scene loaded fresh: bodies where and as they were built, contacts reported anew.
/// </summary>
public class SceneRemakePhysicsTests
{
    private sealed class Builder : ISceneBuilder
    {
        public int BuildIndex => 4;
        public string Name => "slide";
        public bool CanRemake => true;
        public GameObject? Spare;

        public void Build(Engine engine)
        {
            PhysicsKit.Box(engine, "ground", new Vector2(0f, -1f), new Vector2(20f, 1f));
            PhysicsKit.Box(engine, "coin", new Vector2(-1f, 0.2f), new Vector2(0.5f, 0.5f), trigger: true);
            GameObject runner = PhysicsKit.Box(engine, "runner", new Vector2(-2f, 1f), Vector2.One, RigidbodyType2D.Dynamic);
            runner.Body().Velocity = new Vector2(3f, 0f);
            runner.AddComponent<ContactLog>();
            // A second body, switched off as built: its body is made only once it is switched on.
            Spare = PhysicsKit.Box(engine, "spare", new Vector2(5f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
            Spare.SetActive(false);
        }
    }

    private static (Engine, GameObject Spare) Load()
    {
        Engine engine = PhysicsKit.NewEngine();
        var builder = new Builder();
        engine.Scenes.Register(builder);
        engine.Scenes.LoadScene(4);
        return (engine, builder.Spare!);
    }

    private static GameObject Find(Engine engine, string name) => engine.Objects.Find(name)!;

    // Each step: the runner's place, speed and sleep, then every contact it heard. To the thousandth:
    // the broad phase numbers the proxies made again in another order, which turns a new contact's two
    // sides round, and the solver's rounding with them.
    private static string Play(Engine engine, int steps)
    {
        var trace = new StringBuilder();
        GameObject runner = Find(engine, "runner");
        Rigidbody2D rb = runner.Body();
        ContactLog log = runner.GetComponent<ContactLog>()!;
        for (int i = 0; i < steps; i++)
        {
            engine.Steps(1);
            trace.Append(CultureInfo.InvariantCulture,
                $"{i}: {F(rb.Position.X)} {F(rb.Position.Y)} v {F(rb.Velocity.X)} {F(rb.Velocity.Y)} w {F(rb.AngularVelocity)} sleeping {rb.IsSleeping()}\n");
        }
        trace.AppendJoin('\n', log.Lines);
        trace.Append(CultureInfo.InvariantCulture,
            $"\nbodies {engine.Physics.BodyCount} colliders {engine.Physics.ColliderCount} mass {rb.Body!.Mass:0.###} on {rb.AttachedColliderCount}");
        return trace.ToString();
    }

    // Rounded, and a rounded -0 written as 0.
    private static string F(float value) => (MathF.Round(value, 3) + 0f).ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void A_remade_scene_keeps_its_bodies_and_fixtures_and_plays_as_a_fresh_one()
    {
        (Engine used, GameObject spare) = Load();
        // The run: the runner lands, slides through the coin, and is changed on the way.
        used.Run(1.5f);
        GameObject runner = Find(used, "runner");
        Rigidbody2D rb = runner.Body();
        ContactLog log = runner.GetComponent<ContactLog>()!;
        Assert.Contains("CollisionEnter:ground:Untagged", log.Lines);
        Assert.Contains("TriggerEnter:coin:Untagged", log.Lines);
        rb.GravityScale = 0.5f;
        rb.Drag = 2f;
        rb.Mass = 3f;
        rb.AddForce(new Vector2(0f, 40f), ForceMode2D.Impulse);
        var ground = Find(used, "ground").GetComponent<BoxCollider2D>()!;
        ground.Size = new Vector2(30f, 1f);
        var coin = Find(used, "coin").GetComponent<BoxCollider2D>()!;
        coin.Friction = 0.9f;
        spare.SetActive(true);
        used.Run(0.2f);
        // Held on the ground at the moment the scene goes: the contact must not carry over.
        rb.Position = new Vector2(0f, -0.05f);
        rb.GravityScale = 1f;
        rb.Velocity = Vector2.Zero;
        used.Steps(3);
        Assert.Contains(log.Lines, l => l.StartsWith("CollisionStay:ground", StringComparison.Ordinal));
        Body runnerBody = rb.Body!;
        Body spareBody = spare.Body().Body!;
        Fixture[] coinFixtures = [.. coin.Fixtures];
        Fixture[] groundFixtures = [.. ground.Fixtures];

        used.Scenes.LoadScene(4);

        // The same objects, their bodies and unchanged fixtures kept; an outline changed in the run is built again.
        Assert.Same(runner, Find(used, "runner"));
        Assert.Same(runnerBody, rb.Body);
        Assert.Equal(coinFixtures, coin.Fixtures);
        Assert.Equal(0.4f, coin.Fixtures[0].Friction);
        Assert.DoesNotContain(ground.Fixtures, groundFixtures.Contains);
        Assert.Equal(new Vector2(20f, 1f), ground.Size);
        // The spare is switched off again, as built; its body waits, out of the simulation.
        Assert.False(spare.ActiveSelf);
        Assert.False(spareBody.Enabled);
        Assert.Equal(new Vector2(-2f, 1f), rb.Position);
        Assert.Equal(new Vector2(3f, 0f), rb.Velocity);
        Assert.Empty(log.Lines);

        (Engine fresh, GameObject freshSpare) = Load();
        string freshPlay = Play(fresh, 150);
        string usedPlay = Play(used, 150);
        Assert.Equal(freshPlay, usedPlay);
        // The ground is met anew: entered first, as a new runner would.
        Assert.Equal("CollisionEnter:ground:Untagged", log.Lines.First(l => l.Contains(":ground:", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("CollisionExit", StringComparison.Ordinal));

        // Switched on in the new run, the kept spare body comes back as built, as a fresh one is made.
        spare.SetActive(true);
        freshSpare.SetActive(true);
        Assert.Same(spareBody, spare.Body().Body);
        used.Steps(30);
        fresh.Steps(30);
        Assert.Equal((freshSpare.Body().Position, freshSpare.Body().Velocity), (spare.Body().Position, spare.Body().Velocity));
    }
}
