/*
 * Tests which contact callbacks reach which objects, and when. Each test places boxes in a fresh
 * engine, attaches a ContactLog to the objects of interest, runs for a while and reads the
 * recorded lines. Covered are triggers, solid collisions, child colliders, switched-off colliders
 * and layer filtering. Gravity is turned off where a body must stay put or move evenly, and left
 * on where falling is what brings about the contact or shows that there is none.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using static DisasterDash.Platform.Tests.Physics.PhysicsKit;

namespace DisasterDash.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void TriggerReportsEnterOnceStayWhileInsideAndExitOnceOnBothSides()
    {
        Engine engine = NewEngine();
        engine.Physics.Gravity = Vector2.Zero;
        GameObject water = Box(engine, "water", Vector2.Zero, new Vector2(2f, 2f), tag: "water", trigger: true);
        GameObject hero = Box(engine, "hero", new Vector2(-3f, 0f), Vector2.One, RigidbodyType2D.Dynamic, tag: "Player");
        ContactLog waterLog = water.AddComponent<ContactLog>();
        ContactLog heroLog = hero.AddComponent<ContactLog>();

        // At speed 5 the hero goes from −3 to about 7, right through the water. The boxes overlap
        // while its centre is between −1.5 and 1.5, about 0.6 s, which leaves ample steps for stay
        // callbacks.
        hero.Body().Velocity = new Vector2(5f, 0f);
        engine.Run(2f);

        Assert.Equal(1, heroLog.Count("TriggerEnter"));
        Assert.Equal(1, heroLog.Count("TriggerExit"));
        Assert.True(heroLog.Count("TriggerStay") > 5);
        Assert.Equal("TriggerEnter:water:water", heroLog.Lines[0]);
        // The exit must be the last line, so no stay may follow it.
        Assert.Equal("TriggerExit:water:water", heroLog.Lines[^1]);
        Assert.Equal("TriggerEnter:hero:Player", waterLog.Lines[0]);
        Assert.Equal("TriggerExit:hero:Player", waterLog.Lines[^1]);
        // The prefix matches enter, stay and exit alike: a trigger must not cause any solid
        // collision.
        Assert.Equal(0, heroLog.Count("Collision"));
    }

    [Fact]
    public void LandingReportsCollisionEnterWithAnUpwardNormalAndTheGroundsTag()
    {
        Engine engine = NewEngine();
        GameObject ground = Box(engine, "piece", new Vector2(0f, -0.5f), new Vector2(10f, 1f), tag: "ground");
        GameObject hero = Box(engine, "hero", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic, tag: "Player");
        ContactLog heroLog = hero.AddComponent<ContactLog>();
        ContactLog groundLog = ground.AddComponent<ContactLog>();

        engine.Run(1f);

        Assert.Equal("CollisionEnter:piece:ground", heroLog.Lines[0]);
        Assert.Equal(1, heroLog.Count("CollisionEnter"));
        Assert.True(heroLog.Count("CollisionStay") > 10);
        Assert.Equal(0f, heroLog.LastNormal.X, 3);
        Assert.Equal(1f, heroLog.LastNormal.Y, 3);
        // Each listener gets the normal pointing towards itself: up for the hero, down for the
        // ground.
        Assert.Equal(-1f, groundLog.LastNormal.Y, 3);
        Assert.Same(hero.Body(), groundLog.LastCollision!.Rigidbody);
        Assert.True(groundLog.LastCollision.ContactCount > 0);
    }

    [Fact]
    public void ChildColliderContactsReachTheBodysObjectToo()
    {
        Engine engine = NewEngine();
        Box(engine, "piece", new Vector2(0f, -0.5f), new Vector2(10f, 1f), tag: "ground");
        var hero = new GameObject(engine, "hero");
        hero.Transform.Position = new Vector2(0f, 2f);
        // The body is on the hero but the only collider is on its child, so the hero's log can
        // fill only if contacts are passed up to the body's object.
        hero.AddComponent<Rigidbody2D>();
        ContactLog bodyLog = hero.AddComponent<ContactLog>();
        GameObject feet = Box(engine, "feet", new Vector2(0f, 1.5f), Vector2.One, parent: hero.Transform);
        ContactLog feetLog = feet.AddComponent<ContactLog>();

        engine.Run(1f);

        Assert.Equal(1, bodyLog.Count("CollisionEnter:piece"));
        // The child hears the contact as well, and once each rules out double reports.
        Assert.Equal(1, feetLog.Count("CollisionEnter:piece"));
    }

    [Fact]
    public void DisablingAColliderEndsItsContactsWithAnExit()
    {
        Engine engine = NewEngine();
        engine.Physics.Gravity = Vector2.Zero;
        GameObject coin = Box(engine, "coin", Vector2.Zero, Vector2.One, tag: "coin", trigger: true);
        GameObject hero = Box(engine, "hero", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic, tag: "Player");
        ContactLog heroLog = hero.AddComponent<ContactLog>();
        engine.Run(0.1f);
        Assert.Equal(1, heroLog.Count("TriggerEnter:coin"));

        // Nothing moves here, so the exit can come only from switching the collider off.
        coin.GetComponent<BoxCollider2D>()!.Enabled = false;
        engine.Run(0.1f);

        Assert.Equal(1, heroLog.Count("TriggerExit:coin"));
        Assert.Equal("TriggerExit:coin:coin", heroLog.Lines[^1]);
    }

    [Fact]
    public void TriggersOverlapOtherTriggersOnABody()
    {
        Engine engine = NewEngine();
        var hero = new GameObject(engine, "hero");
        // The magnet has no body of its own and relies on the hero's; zero gravity scale keeps it
        // over the coin.
        hero.AddComponent<Rigidbody2D>(rb => rb.GravityScale = 0f);
        GameObject magnet = Box(engine, "magnet", Vector2.Zero, new Vector2(4f, 4f), parent: hero.Transform, trigger: true);
        ContactLog magnetLog = magnet.AddComponent<ContactLog>();
        // The magnet reaches 2 units from its centre, so a coin at 1.5 overlaps it from the start.
        Box(engine, "coin", new Vector2(1.5f, 0f), new Vector2(0.5f, 0.5f), tag: "coin", trigger: true);

        engine.Run(0.1f);

        Assert.Equal(1, magnetLog.Count("TriggerEnter:coin:coin"));
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughAndMeetAgainWhenRestored()
    {
        Engine engine = NewEngine();
        engine.Physics.IgnoreLayerCollision(1, 8);
        // Asks with the layers swapped, since an ignored pair holds in both orders.
        Assert.True(engine.Physics.GetIgnoreLayerCollision(8, 1));
        Box(engine, "water", new Vector2(0f, -0.5f), new Vector2(10f, 1f), layer: 8);
        GameObject fragment = Box(engine, "fragment", new Vector2(0f, 1f), Vector2.One, RigidbodyType2D.Dynamic, layer: 1);
        ContactLog log = fragment.AddComponent<ContactLog>();

        engine.Run(1f);
        Assert.Empty(log.Lines);
        // The floor's underside is at −1, so the fragment has gone through it and not merely sunk
        // in.
        Assert.True(fragment.Transform.Position.Y < -1f);

        engine.Physics.IgnoreLayerCollision(1, 8, ignore: false);
        Assert.False(engine.Physics.GetIgnoreLayerCollision(1, 8));
        fragment.Transform.Position = new Vector2(0f, 1f);
        // The fall has built up speed, which would otherwise carry over into the second drop.
        fragment.Body().Velocity = Vector2.Zero;
        engine.Run(1f);
        Assert.Equal(1, log.Count("CollisionEnter:water"));
    }

    [Fact]
    public void ChangingAnObjectsLayerRefiltersItsContacts()
    {
        Engine engine = NewEngine();
        engine.Physics.IgnoreLayerCollision(1, 8);
        Box(engine, "floor", new Vector2(0f, -0.5f), new Vector2(10f, 1f), layer: 8);
        GameObject crate = Box(engine, "crate", new Vector2(0f, 0.6f), Vector2.One, RigidbodyType2D.Dynamic);
        engine.Run(0.5f);
        // The crate's half height is 0.5, so a centre near 0.5 means it rests on the floor, whose
        // top is at 0.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.6f);

        // The crate is already touching the floor, so the new layer has to end an existing contact
        // and not just filter later ones.
        crate.Layer = 1;
        engine.Run(0.5f);

        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void AStaticTriggerAndAStaticColliderDoNotReport()
    {
        Engine engine = NewEngine();
        GameObject zone = Box(engine, "zone", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        Box(engine, "wall", Vector2.Zero, Vector2.One);
        ContactLog log = zone.AddComponent<ContactLog>();

        engine.Run(0.2f);

        // The boxes overlap fully, but neither has a dynamic body, so the pair raises no callback.
        Assert.Empty(log.Lines);
    }
}
