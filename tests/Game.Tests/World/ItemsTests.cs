/*
 * Plays the runner against hand-built coins, hazards, trampolines, a magnet and a dead zone in a
 * small engine, and checks score, shields, sounds and motion. The constructor builds a runner and
 * a run manager, lets them start, then stops the world by setting the gameplay speed to zero. A
 * test lays an item through the template helpers and moves the runner onto it and back to Away, so
 * that each touch is a new entry. Globals are static, so they are reset before the scene is built
 * and again after the manager is destroyed.
 */
using System.Numerics;
using DisasterDash.Game.Run;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Game.World;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World;

[Collection(GlobalsCollection.Name)]
public sealed class ItemsTests : IDisposable
{
    /// <summary>
    /// The runner's resting place, well clear of the items, which the tests lay near the origin.
    /// </summary>
    private static readonly Vector2 Away = new(-30f, 0f);

    private readonly Engine _engine = WorldKit.NewEngine(21);
    private readonly RecordingAudioBackend _audio = new();
    private readonly GameplayManager _manager;
    private readonly Player _hero;

    public ItemsTests()
    {
        Globals.ResetForTests();
        // Set before the scene is built, so that the recorder is in place for whatever sound the
        // scene makes.
        _engine.Audio.Backend = _audio;
        (_manager, _hero) = _engine.Build(() =>
        {
            // The runner is made first because the manager's setup needs its GameObject.
            Player hero = WorldKit.Runner(_engine, Away);
            var controller = new GameObject(_engine, "GameController") { Tag = "GameController" };
            return (controller.AddComponent<GameplayManager>(m => m.player = hero.GameObject), hero);
        });
        // The manager has to have started before the speed is set below, or its start would
        // overwrite the value.
        _engine.Frames(2);
        // The run manager stops the world as it starts; each test sets the speed it needs.
        Globals.gameplaySpeed = 0f;
    }

    public void Dispose()
    {
        // The manager goes first, so the reset has the last word over anything its teardown writes
        // to Globals.
        _engine.DestroyImmediate(_manager.GameObject);
        Globals.ResetForTests();
    }

    [Fact]
    public void CoinsCountOnceLeaveTheirGroupAndOnlyTheLastOfAGroupMakesTheRunnerSparkle()
    {
        GameObject group = CoinGroupAt(Vector2.Zero, 0f, 2f, 4f);
        Transform holder = group.Transform.Parent!;
        var coins = Coins(group);

        // Read before the first touch: the coins are spread by the group's random scale, so they
        // need not stand at exactly 0, 2 and 4, and a taken coin leaves the group.
        Vector2[] at = [.. coins.Select(c => c.Transform.Position)];
        _engine.MoveTo(_hero.GameObject, at[0]);
        Assert.Equal(1, _manager.coins);
        Assert.Equal(2, group.Transform.ChildCount);
        // A taken coin moves up to the group's own parent, which is why the group's child count
        // can tell how many are left.
        Assert.Same(holder, coins[0].Transform.Parent);
        _engine.MoveTo(_hero.GameObject, at[1]);
        // Two of three coins are taken and one is still in the group, so there is no star yet.
        Assert.Equal(0, WorldKit.CountShownChildren(_hero.Transform, "star"));

        _engine.MoveTo(_hero.GameObject, at[2]);
        Assert.Equal(3, _manager.coins);
        Assert.Equal(0, group.Transform.ChildCount);
        Assert.Equal(1, WorldKit.CountShownChildren(_hero.Transform, "star"));
        Assert.Equal(3, _audio.Count(AudioRecordKind.OneShot, "ding"));

        // A fading coin touched again counts nothing more.
        _engine.MoveTo(_hero.GameObject, at[0]);
        Assert.Equal(3, _manager.coins);
        Assert.Equal(1, WorldKit.CountShownChildren(_hero.Transform, "star"));
    }

    [Fact]
    public void ACollectedCoinSpinsUpFadesSwellsAndIsGoneASecondAfterItsSwell()
    {
        GameObject group = CoinGroupAt(Vector2.Zero, 0f);
        Coin coin = group.GetComponentInChildren<Coin>()!;
        var sprite = coin.GetComponent<SpriteRenderer>()!;

        _engine.MoveTo(_hero.GameObject, coin.Transform.Position);
        _engine.Run(0.2f);
        Assert.Equal(3f, coin.animator!.Speed);
        Assert.Equal(0f, sprite.Color.A, 3);
        // The exact 1.6 holds whatever scale the group drew, because the coin has left the group
        // by now and hangs under the unscaled holder.
        Assert.Equal(new Vector2(1.6f, 1.6f), coin.Transform.LocalScale);
        // The two waits bracket the moment of switching off: the coin is still active about 1.05 s
        // after the touch and inactive by about 1.25 s.
        _engine.Run(0.85f);
        Assert.True(coin.GameObject.ActiveSelf);
        _engine.Run(0.2f);
        // Gone from the run, kept for its group's next laying.
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACoinGroupLaidAgainFromThePoolHasAllItsCoinsBackWholeAndUntaken()
    {
        // The template is kept in a variable because the pool hands a parked copy back only for
        // the template it was made from.
        GameObject template = CoinGroupTemplate(0f, 2f, 4f);
        var holder = new GameObject(_engine, "Items");
        GameObject group = _engine.Pools.Take(template, Vector2.Zero, holder.Transform);
        List<Coin> coins = Coins(group);
        // Places within the group, read while it is whole, to compare with after the second
        // laying.
        Vector2[] places = [.. coins.Select(c => c.Transform.LocalPosition)];
        _engine.MoveTo(_hero.GameObject, coins[0].Transform.Position);
        _engine.Run(1.3f); // the first is gone
        _engine.MoveTo(_hero.GameObject, coins[1].Transform.Position); // the second still fades
        _engine.MoveTo(_hero.GameObject, Away);
        Assert.Equal(2, _manager.coins);

        // The unit leaves: the group goes back to the pool, the coins that left it are switched off.
        _engine.Pools.Park(group);
        // Taken coins now sit beside the group under the holder, so parking the group does not
        // reach them. Counting down keeps the loop right even if a child leaves the holder on the
        // way.
        for (int i = holder.Transform.ChildCount - 1; i >= 0; i--)
            holder.Transform.GetChild(i).GameObject.SetActive(false);
        // Laid at a different point, so coins left behind at the old place would be noticed.
        GameObject again = _engine.Pools.Take(template, new Vector2(10f, 0f), holder.Transform);
        _engine.Frames(2);

        Assert.Same(group, again);
        Assert.Equal(3, again.Transform.ChildCount);
        float spread = again.Transform.LocalScale.X;
        for (int i = 0; i < coins.Count; i++)
        {
            Coin coin = coins[i];
            Assert.Same(again.Transform, coin.Transform.Parent);
            Assert.True(coin.GameObject.ActiveInHierarchy);
            Assert.False(coin.IsTaken);
            Assert.Equal(places[i], coin.Transform.LocalPosition);
            // A coin's local scale undoes the group's spread: with a spread of 1.25 it has to be
            // 0.8 for the coin to show at size 1.
            Assert.Equal(1f, coin.Transform.LocalScale.X * spread, 4);
            Assert.Equal(1f, coin.GetComponent<SpriteRenderer>()!.Color.A);
            Assert.Equal(1f, coin.animator!.Speed);
        }
        foreach (Coin coin in coins)
            _engine.MoveTo(_hero.GameObject, coin.Transform.Position);
        // The two coins taken before parking plus all three of the group laid again.
        Assert.Equal(5, _manager.coins);
        Assert.Equal(0, again.Transform.ChildCount);
    }

    [Theory]
    [InlineData("tnt")]
    [InlineData("saw")]
    public void AHazardLaidAgainFromThePoolIsArmedAgain(string kind)
    {
        // Enough for both hits: the first laying takes one shield and the second takes another,
        // which leaves 1.
        _hero.shield = 3;
        GameObject template = HazardTemplate(kind);
        Obstacle hazard = _engine.Pools.Take(template, Vector2.Zero, null).GetComponent<Obstacle>()!;
        _engine.MoveTo(_hero.GameObject, hazard.Transform.Position);
        // The runner steps off before the hazard is parked, so that the touch after the second
        // laying is a fresh entry.
        _engine.MoveTo(_hero.GameObject, Away);
        Assert.False(hazard.canDamage);

        _engine.Pools.Park(hazard.GameObject);
        Obstacle again = _engine.Pools.Take(template, Vector2.Zero, null).GetComponent<Obstacle>()!;
        Assert.Same(hazard, again);
        // Checked before the runner returns, so it is the laying that arms the hazard and not the
        // touch.
        Assert.True(again.canDamage);
        _engine.MoveTo(_hero.GameObject, again.Transform.Position);

        Assert.Equal(1, _hero.shield);
    }

    [Fact]
    public void OnlyTheRunnerCollectsCoins()
    {
        GameObject group = CoinGroupAt(Vector2.Zero, 0f);
        // A body with a solid collider like any other, starting clear of the group, so only its
        // not being the runner can keep the count at zero.
        GameObject stranger = Body("stranger", new Vector2(-9f, 0f));

        _engine.MoveTo(stranger, group.Transform.Position);

        Assert.Equal(0, _manager.coins);
    }

    [Theory]
    [InlineData("tnt")]
    [InlineData("saw")]
    [InlineData("rocket")]
    public void AHazardDamagesOnceAndLeavesOneExplosionInTheSceneRoot(string kind)
    {
        _hero.shield = 3;
        Obstacle hazard = HazardAt(kind, new Vector2(0f, 0f));
        // Read back from the hazard rather than assumed, since a rocket picks its own start away
        // from the point where it is laid.
        Vector2 at = hazard.Transform.Position;

        // Three separate entries, of which only the first may cost a shield: 3 - 1 = 2.
        for (int touch = 0; touch < 3; touch++)
        {
            _engine.MoveTo(_hero.GameObject, at);
            _engine.MoveTo(_hero.GameObject, Away);
        }

        Assert.Equal(2, _hero.shield);
        Assert.False(hazard.canDamage);
        // Single fails on no explosion as well as on a second one, so the repeated touches must
        // not add any.
        GameObject boom = Assert.Single(_engine.Objects.FindAllWithTag("Untagged"), o => o.Name == "boom");
        Assert.Null(boom.Transform.Parent);
        Assert.Equal(at, boom.Transform.Position);
        // The fuse sound is not tied to the damage: a TNT fizzes on each of the three touches
        // though it hurts only once. The other kinds are built without that sound.
        Assert.Equal(kind == "tnt" ? 3 : 0, _audio.Count(AudioRecordKind.OneShot, "fizz"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATrampolineLaunchesAnAirborneRunnerEveryTimeAndAGroundedOneNever(bool grounded)
    {
        GameObject mat = new(_engine, "mat");
        var controller = new AnimatorController("trampoline");
        // The state an untouched mat shows, which the grounded case expects to find still current
        // at the end.
        controller.AddState("idle", new AnimationClip("idle"));
        controller.AddState(Trampoline.BounceState, new AnimationClip(Trampoline.BounceState, loop: false));
        Animator animator = mat.AddComponent<Animator>(a => a.Controller = controller);
        mat.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (true, new Vector2(1.3f, 0.7f)));
        AudioSource boing = mat.AddComponent<AudioSource>(a => (a.Clip, a.PlayOnAwake) = (Clip("boing"), false));
        mat.AddComponent<Trampoline>(t => t.audio = boing);
        Rigidbody2D body = _hero.GetComponent<Rigidbody2D>()!;

        for (int touch = 0; touch < 2; touch++)
        {
            // Set anew for each touch, together with the velocity, so the second touch starts from
            // the same conditions as the first.
            _hero.isGrounded = grounded;
            body.Velocity = Vector2.Zero;
            _hero.Transform.Position = Vector2.Zero;
            _engine.Frames(2);
            // An airborne runner leaves at 1000 * 0.02 = 20. The velocity was zeroed before the
            // touch, so the second launch gives 20 again and not 40.
            Assert.Equal(grounded ? 0f : 1000f * 0.02f, body.Velocity.Y, 3);
            _engine.MoveTo(_hero.GameObject, Away);
        }

        Assert.Equal(grounded ? 0 : 2, _audio.Count(AudioRecordKind.OneShot, "boing"));
        Assert.Equal(grounded ? "idle" : Trampoline.BounceState, animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void ARocketStartsBeyondTheViewAboveItsSlotAndFliesOnlyWhileTheWorldMoves()
    {
        var camera = new GameObject(_engine, "camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 7f);
        // The camera gets a frame to start before the rocket is laid, because the rocket's start
        // is measured from the edge of the view.
        _engine.Frames(1);
        Obstacle rocket = HazardAt("rocket", new Vector2(1f, 2f));
        Vector2 start = rocket.Transform.Position;
        Assert.Equal(1f + WorldKit.CameraExtents + 20f, start.X, 3);
        // The slot is at height 2, so the rocket starts 3 to 4 above it.
        Assert.InRange(start.Y, 5f, 6f);

        // The speed is still zero from the constructor, so the rocket must not move at all.
        _engine.Run(1f);
        Assert.Equal(start, rocket.Transform.Position);

        Globals.gameplaySpeed = 1f;
        _engine.Run(1f);
        // Speed 5 at gameplay speed 1 for one second takes it 5 to the left. One decimal leaves
        // room for the frame steps.
        Assert.Equal(start.X - 5f, rocket.Transform.Position.X, 1);
        Assert.Equal(start.Y, rocket.Transform.Position.Y);
    }

    [Fact]
    public void ASawTurnsAtItsSpinSpeed()
    {
        Obstacle saw = HazardAt("saw", Vector2.Zero);
        // The gameplay speed is zero here, so the saw turns even while the world stands still.
        _engine.Run(0.5f);
        // Half a second at 420 a second is 210, short of a full turn, so wrapping the angle plays
        // no part.
        Assert.Equal(0.5f * 420f, saw.Transform.LocalRotation, 0);
    }

    /// <summary>
    /// The lowest rise grows by one a level up to 4 at lvl5, and lvl6 keeps that 4.
    /// </summary>
    [Theory]
    [InlineData(Diffeculty.lvl1, 0f)]
    [InlineData(Diffeculty.lvl2, 1f)]
    [InlineData(Diffeculty.lvl5, 4f)]
    [InlineData(Diffeculty.lvl6, 4f)]
    public void ACoinGroupRisesWithTheLevelAndSpreadsWhileItsCoinsKeepTheirSize(Diffeculty level, float lowest)
    {
        Globals.Diffeculty = level;
        var rises = new List<float>();
        // The rise is random within a band one unit high. Forty groups are enough for the smallest
        // and largest rise to come within 0.15 of the band's ends.
        for (int i = 0; i < 40; i++)
        {
            GameObject group = CoinGroupAt(new Vector2(0f, 0.75f), 0f, 0.8f);
            // The holder stands at the origin, so taking off the laying height of 0.75 leaves just
            // the rise.
            rises.Add(group.Transform.LocalPosition.Y - 0.75f);
            float s = group.Transform.LocalScale.X;
            Assert.InRange(s, 1f, 1.5f);
            // The group's scale may widen the gaps between coins but must not reach the coins
            // themselves.
            Assert.All(Coins(group), c => Assert.Equal(1f, c.Transform.LossyScale.X, 4));
        }
        Assert.InRange(rises.Min(), lowest, lowest + 0.15f);
        Assert.InRange(rises.Max(), lowest + 0.85f, lowest + 1f);
    }

    [Fact]
    public void TheMagnetFieldPullsCoinsToItAndFlashes()
    {
        GameObject field = new(_engine, "magnet");
        // Without gravity and with its constraints frozen, the field stays where it is put while
        // it still takes part in the physics.
        field.AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Constraints) = (0f, RigidbodyConstraints2D.FreezeAll));
        field.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (true, new Vector2(4f, 4f)));
        GameObject sparks = field.CreateChild("VFX");
        // The effect neither starts by itself nor loops, so if it is playing later the magnet has
        // started it.
        ParticleSystem vfx = sparks.AddComponent<ParticleSystem>(p => (p.PlayOnAwake, p.Looping) = (false, false));
        field.AddComponent<Magnet>(m => m.VFX = vfx);
        field.Transform.Position = new Vector2(10f, 3f);
        // The level decides whether the coin is in reach. The field covers heights 1 to 5, and at
        // lvl1 the coin rises by at most 1, from 3.5 to 4.5; at lvl5 it would start at 7.5 or
        // higher.
        Globals.Diffeculty = Diffeculty.lvl1;
        GameObject coin = CoinGroupAt(new Vector2(11.5f, 3.5f), 0f).Transform.GetChild(0).GameObject;
        // Also inside the field, but not a coin. It is kinematic so that gravity does not move it,
        // and any change of place would come from the magnet.
        GameObject rock = Body("rock", new Vector2(8.5f, 2f), RigidbodyType2D.Kinematic, trigger: true);

        _engine.Frames(3);
        Assert.True(vfx.IsPlaying);
        _engine.Run(0.45f);

        Assert.Equal(10f, coin.Transform.Position.X, 2);
        Assert.Equal(3f, coin.Transform.Position.Y, 2);
        Assert.Equal(new Vector2(8.5f, 2f), rock.Transform.Position);
    }

    [Fact]
    public void TheDeadZoneKillsTheRunnerOncePerEntryAndLetsFragmentsFallOnWithoutColliders()
    {
        var zone = new GameObject(_engine, "Deadzone");
        zone.Transform.Position = new Vector2(0f, -12f);
        zone.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (true, new Vector2(120f, 2f)));
        Deadzone deadzone = zone.AddComponent<Deadzone>();
        // The zone was given no controller, so it has found the manager by itself.
        Assert.Same(_manager, deadzone.controller);
        // Both bodies start above the zone, whose top is at -11, and fall into it. They differ in
        // layer, which decides whether the collider is taken off.
        GameObject fragment = Body("fragment", new Vector2(3f, -9f), layer: Deadzone.FragmentLayer);
        GameObject pebble = Body("pebble", new Vector2(-3f, -9f));
        int deaths = 0;
        void Count(object? sender, EventArgs e) => deaths++;
        // The event is static, so the finally block must remove the handler even when an assertion
        // fails, or it would keep counting in later tests.
        Player.onDeath += Count;
        try
        {
            _engine.MoveTo(_hero.GameObject, new Vector2(0f, -12f));
            // Staying inside for half a second must not count as another death; only leaving and
            // entering again does.
            _engine.Run(0.5f);
            Assert.Equal(1, deaths);
            _engine.MoveTo(_hero.GameObject, Away);
            _engine.MoveTo(_hero.GameObject, new Vector2(0f, -12f));
            Assert.Equal(2, deaths);

            _engine.Run(2f);
            Assert.Null(fragment.GetComponent<Collider2D>());
            Assert.False(fragment.IsDestroyed);
            // The zone ends at -13, so the fragment has fallen right through it.
            Assert.True(fragment.Transform.Position.Y < -14f, "the fragment stopped falling");
            Assert.NotNull(pebble.GetComponent<Collider2D>());
            Assert.Equal(2, deaths);
        }
        finally
        {
            Player.onDeath -= Count;
        }
    }

    /// <summary>
    /// Each call builds its own template and holder, so groups share nothing, and the holder gives
    /// taken coins a parent to move to.
    /// </summary>
    private GameObject CoinGroupAt(Vector2 at, params float[] coinXs)
    {
        var holder = new GameObject(_engine, "Items");
        return _engine.Instantiate(CoinGroupTemplate(coinXs), at, holder.Transform);
    }

    /// <summary>
    /// Offsets are taken from the first X, so the first coin always sits on the group's origin: 3,
    /// 5, 7 would give 0, 2, 4. With no values the loop does not run and the group is empty.
    /// </summary>
    private GameObject CoinGroupTemplate(params float[] coinXs)
    {
        GameObject template = GameObject.CreateTemplate(_engine, "coins");
        template.AddComponent<CoinGroup>(g => g.maxScale = 1.5f);
        foreach (float x in coinXs)
        {
            GameObject coin = template.CreateChild("coin", new Vector2(x - coinXs[0], 0f));
            coin.Tag = "coin";
            coin.AddComponent<SpriteRenderer>();
            SpriteAnimation spin = coin.AddComponent<SpriteAnimation>();
            coin.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (true, new Vector2(0.56f, 0.56f)));
            AudioSource ding = coin.AddComponent<AudioSource>(a => (a.Clip, a.PlayOnAwake) = (Clip("ding"), false));
            // Added last because it is handed the animation and the sound source made just above.
            coin.AddComponent<Coin>(c => (c.animator, c.audio) = (spin, ding));
        }
        return template;
    }

    private Obstacle HazardAt(string kind, Vector2 at) => _engine.Instantiate(HazardTemplate(kind), at).GetComponent<Obstacle>()!;

    /// <summary>
    /// Any kind other than "tnt" and "saw" builds a rocket. Each template carries its own explosion
    /// template, named "boom", which the damage test looks for by that name.
    /// </summary>
    private GameObject HazardTemplate(string kind)
    {
        GameObject boom = GameObject.CreateTemplate(_engine, "boom");
        GameObject template = GameObject.CreateTemplate(_engine, kind);
        template.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (true, new Vector2(0.8f, 0.8f)));
        switch (kind)
        {
            case "tnt":
                AudioSource fizz = template.AddComponent<AudioSource>(a => (a.Clip, a.PlayOnAwake) = (Clip("fizz"), false));
                template.AddComponent<TNT>(t => (t.audio, t.boom) = (fizz, boom));
                break;
            case "saw":
                template.AddComponent<Chainsaw>(c => (c.spinSpeed, c.boom) = (420f, boom));
                break;
            default:
                template.AddComponent<Rocket>(r => (r.speed, r.boom) = (5f, boom));
                break;
        }
        return template;
    }

    /// <summary>
    /// By default a solid body that falls, on layer 0; callers change the type, layer or trigger
    /// where the physics must leave it alone or treat it differently.
    /// </summary>
    private GameObject Body(string name, Vector2 at, RigidbodyType2D type = RigidbodyType2D.Dynamic, int layer = 0, bool trigger = false)
    {
        var obj = new GameObject(_engine, name) { Layer = layer };
        obj.Transform.Position = at;
        obj.AddComponent<Rigidbody2D>(b => b.BodyType = type);
        obj.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (trigger, new Vector2(0.5f, 0.5f)));
        return obj;
    }

    /// <summary>
    /// Returns a list of its own, so callers can still reach the coins after they have left the
    /// group.
    /// </summary>
    private static List<Coin> Coins(GameObject group)
    {
        var coins = new List<Coin>();
        group.GetComponentsInChildren(coins);
        return coins;
    }

    /// <summary>
    /// A short silent clip: the recorder is asked for sounds by name, so only the name matters.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new short[441]);
}
