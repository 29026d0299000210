/*
 * Compares pooled copies of the run's real items with fresh ones. Lay reseeds the random source
 * and takes a copy at a fixed slot, Describe turns the copy and its children into text, and Use
 * puts it through what a run does to it. A test describes the first laying, uses and parks the
 * copy, lays it again and expects the same object with the same text. The scene stands still
 * except where a test raises the static gameplay speed, and whoever raises it must set it back to
 * zero before the next laying.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using DisasterDash.Game.Run;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World;

/// <summary>
/// The run's own item and effect templates, each laid, used (touched, flown, spun, bounced on, worn),
/// parked and laid again from the pools: the copy laid again must look and act as a fresh one laid
/// at the same slot with the same draws.
/// </summary>
[Collection(GlobalsCollection.Name)]
public sealed class PooledItemTests : IDisposable
{
    private const float StandOffset = 0.5f;
    /// <summary>
    /// The seed for each laying. What counts is that it is the same each time, since the texts of
    /// two layings are compared.
    /// </summary>
    private const int Draws = 77;
    private static readonly Vector2 Away = new(-30f, 0f);
    /// <summary>
    /// The one place where items are laid; Describe measures positions from it.
    /// </summary>
    private static readonly Vector2 Slot = new(4f, 1f);

    private readonly Engine _engine = WorldKit.NewEngine(5);
    private readonly GameplayManager _manager;
    private readonly Player _hero;
    private readonly WorldGroundItems _items;
    /// <summary>
    /// Stands in the scene as the parent of the laid copies, in the way a ground unit would.
    /// </summary>
    private readonly GameObject _holder;

    public PooledItemTests()
    {
        Globals.ResetForTests();
        _engine.Audio.Backend = new RecordingAudioBackend();
        var ctx = new GameContext(_engine, new GameOptions(), Path.GetTempPath());
        _items = new WorldGroundItems(ctx, StandOffset);
        (_manager, _hero, _holder) = _engine.Build(() =>
        {
            // The rocket's start depends on the edge of the view, so the scene needs a main
            // camera.
            var camera = new GameObject(_engine, "camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>(c => c.OrthographicSize = WorldKit.ViewHalfHeight);
            Player hero = WorldKit.Runner(_engine, Away);
            var controller = new GameObject(_engine, "GameController") { Tag = "GameController" };
            var holder = new GameObject(_engine, "Items");
            return (controller.AddComponent<GameplayManager>(m => m.player = hero.GameObject), hero, holder);
        });
        _engine.Frames(2);
        // Set after the two frames, because the manager writes this value as it starts.
        Globals.gameplaySpeed = 0f;
        // Each hit in Use takes one shield, and Use fills them up to 3 again when it is done.
        _hero.shield = 3;
    }

    public void Dispose()
    {
        _engine.DestroyImmediate(_manager.GameObject);
        Globals.ResetForTests();
    }

    [Fact]
    public void ARocketLaidAgainStartsBeyondTheViewAndAboveItsSlotAsAFreshOneDoes()
    {
        GameObject template = _items.Obstacles()[2];
        Rocket fresh = Lay(template).GetComponentInChildren<Rocket>()!;
        Vector2 start = fresh.Transform.Position;
        Assert.Equal(Slot.X + WorldKit.CameraExtents + 20f, start.X, 3);

        // It flies off to the left, and its unit leaves the view with it.
        Globals.gameplaySpeed = 1f;
        _engine.Run(3f);
        Globals.gameplaySpeed = 0f;
        // Makes sure the rocket really is far from its start, or the checks below would pass
        // without anything being put back.
        Assert.True(fresh.Transform.Position.X < start.X - 9f);
        // The rocket is a child of the laid copy, and it is the copy that belongs to the pool, so
        // the parent is parked.
        _engine.Pools.Park(fresh.Transform.Parent!.GameObject);

        // Repeated because an offset added to the last position, rather than to the slot, would
        // grow with each laying.
        for (int laying = 0; laying < 3; laying++)
        {
            Rocket again = Lay(template).GetComponentInChildren<Rocket>()!;
            Assert.Same(fresh, again);
            Assert.Equal(start.X, again.Transform.Position.X, 3);
            Assert.Equal(start.Y, again.Transform.Position.Y, 3);
            _engine.Pools.Park(again.Transform.Parent!.GameObject);
        }
    }

    /// <summary>
    /// These names are matched in both Template and Use, where "boom" falls to the default branch,
    /// so a new kind needs a branch in each.
    /// </summary>
    public static TheoryData<string> Kinds => ["tnt", "saw", "rocket", "tnt stack", "trampoline", "jetpack", "boom"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnItemLaidAgainFromThePoolsStartsAsAFreshOne(string kind)
    {
        GameObject template = Template(kind);
        GameObject first = Lay(template);
        // Taken before any use, as the text that the second laying has to match.
        string fresh = Describe(first);

        Use(kind, first);
        // An effect has already parked itself by now, and Use parks the jetpack's slot, so only
        // the other kinds still need it.
        if (first.ActiveSelf)
            _engine.Pools.Park(first);
        // The jetpack's slot is held while its jetpack is away, and handed out again once it is home.
        Assert.False(first.ActiveSelf);

        GameObject again = Lay(template);
        // Without this the test could pass on a newly made copy and show nothing about reuse.
        Assert.Same(first, again);
        Assert.Equal(fresh, Describe(again));
        // ... and it acts as a fresh one too: laid again after its use, it does it all again.
        Use(kind, again);
    }

    [Fact]
    public void AJetpackSlotIsNotLaidAgainWhileItsJetpackIsWorn()
    {
        GameObject template = _items.Jetpack();
        GameObject slot = Lay(template);
        Jetpack jetpack = slot.GetComponentInChildren<Jetpack>()!;
        _engine.MoveTo(_hero.GameObject, jetpack.Transform.Position);
        // The worn jetpack hangs under the runner, so its slot is incomplete while the flight
        // lasts.
        Assert.Same(_hero.Transform, jetpack.Transform.Parent);

        // The unit leaves the view while the runner still wears the jetpack: the slot is not laid again.
        _engine.Pools.Park(slot);
        GameObject other = Lay(template);
        Assert.NotSame(slot, other);
        Assert.NotNull(other.GetComponentInChildren<Jetpack>());

        jetpack.endJetpack();
        // The jetpack is only back in its slot some time after its end, so the wait covers the
        // whole flight and a little more.
        _engine.Run(Jetpack.FlightSeconds + 0.1f);
        Assert.Same(slot.Transform, jetpack.Transform.Parent);
        Assert.False(jetpack.GameObject.ActiveSelf);
        // The second copy is still laid out, so the pool can only hand back the first slot, now
        // that its jetpack is home.
        Assert.Same(slot, Lay(template));
        Assert.True(jetpack.GameObject.ActiveInHierarchy);
    }

    private GameObject Template(string kind)
    {
        // The array's order is fixed by the run's own items; the indexes below rely on it, as does
        // the rocket test.
        GameObject[] obstacles = _items.Obstacles();
        return kind switch
        {
            "tnt" => obstacles[0],
            "saw" => obstacles[1],
            "rocket" => obstacles[2],
            "tnt stack" => obstacles[3],
            "trampoline" => _items.Trampoline(),
            "jetpack" => _items.Jetpack(),
            _ => obstacles[0].GetComponentInChildren<Obstacle>(includeInactive: true)!.boom!,
        };
    }

    // Laid at the slot with the same draws each time, then one frame for the copy to settle.
    private GameObject Lay(GameObject template)
    {
        // Before the take, because a copy makes its random draws as it is laid. Without it, two
        // layings would differ by chance.
        _engine.Random.Reseed(Draws);
        GameObject copy = _engine.Pools.Take(template, Slot, _holder.Transform);
        _engine.Frames(1);
        return copy;
    }

    // What a player meets of each kind in a run.
    private void Use(string kind, GameObject copy)
    {
        switch (kind)
        {
            case "tnt" or "saw" or "tnt stack":
                Obstacle hazard = copy.GetComponentInChildren<Obstacle>()!;
                // Compared by difference, so the check does not depend on how many shields the
                // runner has at this point.
                int shields = _hero.shield;
                _engine.MoveTo(_hero.GameObject, hazard.Transform.Position);
                _engine.MoveTo(_hero.GameObject, Away);
                Assert.Equal(shields - 1, _hero.shield);
                Assert.False(hazard.canDamage);
                break;
            case "rocket":
                Rocket rocket = copy.GetComponentInChildren<Rocket>()!;
                // Flown for two seconds before it is hit, so that its place as well as its armed
                // state has to be restored. The speed goes back to zero so that the rocket waits
                // to be touched.
                Globals.gameplaySpeed = 1f;
                _engine.Run(2f);
                Globals.gameplaySpeed = 0f;
                int before = _hero.shield;
                _engine.MoveTo(_hero.GameObject, rocket.Transform.Position);
                _engine.MoveTo(_hero.GameObject, Away);
                Assert.Equal(before - 1, _hero.shield);
                break;
            case "trampoline":
                Transform mat = copy.GetComponentInChildren<Trampoline>()!.Transform;
                // A grounded runner is not launched, so this has to be set before the touch.
                _hero.isGrounded = false;
                _hero.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
                _engine.MoveTo(_hero.GameObject, mat.Position);
                Assert.True(_hero.GetComponent<Rigidbody2D>()!.Velocity.Y > 1f);
                Assert.Equal(Trampoline.BounceState, mat.GameObject.GetComponent<Animator>()!.GetCurrentStateInfo().Name);
                // Takes the launch away again, so the runner does not carry its speed into the
                // next use.
                _hero.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
                _engine.MoveTo(_hero.GameObject, Away);
                break;
            case "jetpack":
                Jetpack jetpack = copy.GetComponentInChildren<Jetpack>()!;
                _engine.MoveTo(_hero.GameObject, jetpack.Transform.Position);
                Assert.Same(_hero.Transform, jetpack.Transform.Parent);
                Assert.True(jetpack.trail!.ActiveSelf);
                _engine.MoveTo(_hero.GameObject, Away);
                _engine.Pools.Park(copy); // its unit leaves while the jetpack is worn
                // Ends the flight by hand, then waits until the jetpack is home; otherwise the
                // slot would still be held and the next laying would give another copy.
                jetpack.endJetpack();
                _engine.Run(Jetpack.FlightSeconds + 0.1f);
                break;
            default:
                // An effect ends itself after its time, parked rather than destroyed.
                Assert.True(copy.ActiveSelf);
                // The time is read from the copy itself, so the wait follows the effect's own
                // setting.
                _engine.Run(copy.GetComponent<DestroyAfter>()!.seconds + 0.1f);
                Assert.False(copy.IsDestroyed);
                Assert.False(copy.ActiveSelf);
                break;
        }
        _hero.shield = 3;
        // The hit's slow motion is over before the next laying.
        _engine.Run(4f);
        // Slow motion left over from a hit would stretch the waits of the next use, so the normal
        // scale is checked here.
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    // Everything of a copy that a fresh one starts with, one line an object, relative to the slot.
    private string Describe(GameObject copy)
    {
        var text = new StringBuilder();
        Describe(copy, Slot, text, "");
        return text.ToString();
    }

    /// <summary>
    /// Walks the object and its children depth first, indenting two spaces a level, so a part that
    /// ends up under another parent changes the text as surely as one with a different state.
    /// </summary>
    private void Describe(GameObject obj, Vector2 origin, StringBuilder text, string indent)
    {
        Transform t = obj.Transform;
        // Positions are rounded to three decimals, so a float error of 0.0001 does not make two
        // layings differ. The tween flag shows an animation still running from the use before.
        text.Append(CultureInfo.InvariantCulture,
            $"{indent}{obj.Name} on={obj.ActiveSelf} at={t.Position - origin:0.000} turn={t.LocalRotation:0.0} scale={t.LocalScale:0.000} tweening={_engine.Tweens.IsTweening(t)}");
        foreach (Component c in obj.GetComponents<Component>())
        {
            text.Append(CultureInfo.InvariantCulture, $" | {c.GetType().Name} {c.Enabled}");
            // Adds the state that use changes for each type. A component without a case here is
            // compared by its type and enabled flag alone, so a new kind of state needs a new
            // case.
            switch (c)
            {
                case SpriteRenderer r:
                    text.Append(CultureInfo.InvariantCulture, $" {r.Sprite?.Name} {r.Color}");
                    break;
                case ParticleSystem p:
                    text.Append(CultureInfo.InvariantCulture, $" playing={p.IsPlaying}");
                    break;
                case SpriteAnimation a:
                    text.Append(CultureInfo.InvariantCulture, $" playing={a.IsPlaying}");
                    break;
                case Animator a:
                    text.Append(CultureInfo.InvariantCulture, $" {a.GetCurrentStateInfo().Name}");
                    break;
                case AudioSource s:
                    text.Append(CultureInfo.InvariantCulture, $" playing={s.IsPlaying}");
                    break;
                case Rigidbody2D b:
                    text.Append(CultureInfo.InvariantCulture, $" v={b.Velocity:0.000}");
                    break;
                // Matches TNT, saws and rockets alike through their shared base type.
                case Obstacle o:
                    text.Append(CultureInfo.InvariantCulture, $" armed={o.canDamage}");
                    break;
                case Jetpack j:
                    // The jetpack's own lower-case flag, which is separate from the component's
                    // Enabled printed above.
                    text.Append(CultureInfo.InvariantCulture, $" takeable={j.enabled}");
                    break;
            }
        }
        text.AppendLine();
        // Inactive children are walked too, so a part left switched off by its use shows up as
        // on=False.
        for (int i = 0; i < obj.Transform.ChildCount; i++)
            Describe(obj.Transform.GetChild(i).GameObject, origin, text, indent + "  ");
    }
}
