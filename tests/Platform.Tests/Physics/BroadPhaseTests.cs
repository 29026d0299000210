using System.Globalization;
using System.Text;
using DisasterDash.Platform.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace DisasterDash.Platform.Tests.Physics;

/// <summary>
/// The engine's broad phase looks for new pairs only where a dynamic body is on one side; a world
/// built on it steps exactly as one on Aether's own broad phase: same poses, same contacts in the same
/// order, same ray hits in the same order.
/// </summary>
public sealed class BroadPhaseTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    // More dynamic bodies than the engine's broad phase tests one by one: it asks the tree instead.
    [InlineData(3, 24)]
    public void A_scrolling_world_steps_alike_on_either_broad_phase(int seed, int dynamicBodies)
    {
        var gravity = new AVector2(0f, -9.81f);
        var plain = new ScrollingWorld(new World(gravity), seed, dynamicBodies);
        var ours = new ScrollingWorld(new World(new DynamicPairsBroadPhase()) { Gravity = gravity }, seed, dynamicBodies);
        int touching = 0;
        for (int step = 0; step < 1500; step++)
        {
            plain.Step();
            ours.Step();
            string expected = plain.Describe();
            Assert.Equal(expected, ours.Describe());
            touching += plain.TouchingContacts;
        }
        // The bodies did meet, on many steps.
        Assert.True(touching > 300, $"{touching} touching contacts in all");
    }

    /// <summary>
    /// Ground boxes that scroll left (moved by hand, as the game's transforms move them) and wrap round,
    /// kinematic boxes riding along, dynamic boxes falling on them and dropped again from above; now and
    /// then a box is switched off and on, changes type (a kinematic one may start to fall), or a new one comes.
    /// </summary>
    private sealed class ScrollingWorld
    {
        private const float Dt = 1f / 50f;
        private readonly World _world;
        private readonly Random _random;
        private readonly List<Body> _bodies = [];
        private readonly List<Fixture> _hits = [];

        public ScrollingWorld(World world, int seed, int dynamicBodies)
        {
            _world = world;
            _random = new Random(seed);
            for (int i = 0; i < 24; i++)
                Add(BodyType.Static, new AVector2(i * 2.5f - 20f, -3f + Next(-0.5f, 0.5f)), Next(2f, 2.6f), 1f);
            for (int i = 0; i < 12; i++)
                Add(BodyType.Kinematic, new AVector2(Next(-20f, 40f), Next(-1f, 3f)), 0.6f, 0.6f);
            for (int i = 0; i < dynamicBodies; i++)
                Add(BodyType.Dynamic, new AVector2(Next(-10f, 10f), Next(2f, 8f)), Next(0.5f, 1.2f), Next(0.5f, 1.2f));
        }

        public int TouchingContacts { get; private set; }

        public void Step()
        {
            foreach (Body b in _bodies)
            {
                if (b.BodyType == BodyType.Dynamic)
                {
                    if (b.Position.Y < -12f)
                        b.SetTransform(new AVector2(Next(-10f, 10f), Next(4f, 8f)), 0f);
                    continue;
                }
                AVector2 p = b.Position;
                p.X -= 7f * Dt;
                if (p.X < -22f)
                    p.X += 60f;
                b.SetTransform(p, b.Rotation);
            }
            int pick = _random.Next(_bodies.Count);
            switch (_random.Next(40))
            {
                case 0:
                    _bodies[pick].Enabled = !_bodies[pick].Enabled;
                    break;
                case 1 when _bodies[pick].BodyType != BodyType.Dynamic:
                    _bodies[pick].BodyType = _bodies[pick].BodyType == BodyType.Static ? BodyType.Kinematic : BodyType.Static;
                    break;
                case 2 when _bodies[pick].BodyType == BodyType.Kinematic:
                    _bodies[pick].BodyType = BodyType.Dynamic;
                    break;
                case 3:
                    Add(BodyType.Kinematic, new AVector2(Next(20f, 38f), Next(-1f, 3f)), 0.6f, 0.6f);
                    break;
            }
            _world.Step(Dt);
            _hits.Clear();
            _world.RayCast((f, _, _, fraction) =>
            {
                _hits.Add(f);
                return 1f;
            }, new AVector2(-20f, 0f), new AVector2(30f, -4f));
        }

        public string Describe()
        {
            var text = new StringBuilder();
            foreach (Body b in _bodies)
                text.Append(CultureInfo.InvariantCulture, $"{b.Position.X:R} {b.Position.Y:R} {b.Rotation:R} {b.Awake} {b.Enabled}\n");
            TouchingContacts = 0;
            foreach (nkast.Aether.Physics2D.Dynamics.Contacts.Contact c in _world.ContactList)
            {
                text.Append(CultureInfo.InvariantCulture, $"c {c.FixtureA.Tag} {c.FixtureB.Tag} {c.IsTouching}\n");
                if (c.IsTouching)
                    TouchingContacts++;
            }
            foreach (Fixture f in _hits)
                text.Append(CultureInfo.InvariantCulture, $"r {f.Tag}\n");
            return text.ToString();
        }

        private void Add(BodyType type, AVector2 position, float width, float height)
        {
            Body body = _world.CreateBody(position, 0f, type);
            Fixture fixture = body.CreateRectangle(width, height, 1f, AVector2.Zero);
            fixture.Tag = _bodies.Count;
            _bodies.Add(body);
        }

        private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    }
}
