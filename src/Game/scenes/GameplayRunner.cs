/*
 * Builds the runner that the run's scene places in the world. Build takes the character from
 * Globals.selectedPlayer, puts the sprite on a child object and the physics body on the parent,
 * then adds the animator and its driver before the Player component. Controller turns that
 * character's frames into a state machine whose clips find the sprite child by name. The effects
 * handed to Player are templates from ctx.RunTemplates, built by Effect. Player comes back without
 * its gameManager and audioManager, which the caller must set.
 */
using System.Numerics;
using DisasterDash.Game.Art.Characters;
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Run;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using static DisasterDash.Game.Scenes.GameplayTuning;

namespace DisasterDash.Game.Scenes;

/// <summary>The runner of the run's scene: the "hero" with its body, its animation set and the effects it carries.</summary>
public static class GameplayRunner
{
    public const string HeroName = "hero";
    public const string PlayerTag = "Player";
    /// <summary>
    /// Names the child that holds the sprite and is also the SpritePath of the clips; if the two
    /// differed, the animation would have no renderer to draw into.
    /// </summary>
    private const string SpriteChild = "sprite";

    /// <summary>Creates the runner at its start; the run manager and the sound are wired by the scene.</summary>
    public static Player Build(GameContext ctx, Vector2 start, GameObject magnetField)
    {
        Engine engine = ctx.Engine;
        ItemArt items = ctx.Art.Items;
        players who = Globals.selectedPlayer;
        CharacterArt art = ctx.Art.Character(who);

        // The layer is a bare number here; GameplayScene.Build names it "player" before calling
        // Build, if it has no name yet.
        var hero = new GameObject(engine, HeroName) { Tag = PlayerTag, Layer = RunnerLayer };
        hero.Transform.Position = start;
        // The picture hangs 0.8 below the runner's position, where the collider also ends: offset
        // -0.05 less half the height of 1.5 gives -0.8. Change one and the feet sink or float.
        GameObject look = hero.CreateChild(SpriteChild, SpriteOffset);
        look.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = art.Idle[0];
            r.SortingLayerName = "player";
        });

        hero.AddComponent<Rigidbody2D>(b =>
        {
            b.Mass = Mass;
            b.GravityScale = GravityScale;
            // With X frozen the runner stays at its start column, and physics moves it up and down
            // only. Rotation is frozen so that an off-centre hit can't tip the box over.
            b.Constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
            b.CollisionDetection = CollisionDetectionMode2D.Continuous;
        });
        hero.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = BodySize;
            c.Offset = BodyOffset;
            // Without friction, pressing against the side of an obstacle doesn't slow a jump or a
            // fall.
            c.Friction = 0f;
        });
        hero.AddComponent<ConstantForce2D>(f =>
        {
            // Starts switched off, because an enabled downward force of 30 would add to gravity
            // from the first step.
            f.Force = StopJumpForce;
            f.Enabled = false;
        });

        // Slots are indexed by the enum's number, which requires the values of players to run from
        // 0 without gaps. Slots of characters not chosen stay null, so readers must index with the
        // chosen one.
        var sets = new AnimatorController[Enum.GetValues<players>().Length];
        // Only the chosen character is drawn for a run; the others would never be shown.
        sets[(int)who] = Controller(art);
        hero.AddComponent<Animator>(a => a.Controller = sets[(int)who]);
        hero.AddComponent<AnimationController>();

        return hero.AddComponent<Player>(p =>
        {
            p.players = sets;
            p.JumpMagnetude = JumpMagnetude;
            p.launchForce = LaunchForce;
            p.jetpackForce = JetpackForce;
            p.JetpackDelay = JetpackDelay;
            p._magnet = magnetField;
            // The template is looked up by name and frames, and the lambda that builds it is
            // passed along for the lookup to call. The last number is the scale of the drawn
            // effect.
            p.StarPickup = Kept(ctx, "star pickup", items.StarPickup, 1.2f);
            p._shield = Kept(ctx, "shield burst", items.ShieldBurst, 1.1f);
            p.watersplash = Kept(ctx, "splash", items.Splash, 1.4f);
            p.Heal = Kept(ctx, "heal", items.Heal, 1.2f);
        });
    }

    /// <summary>
    /// The character's animation set: idle, run (paced by the world speed), jump, fall, damage, death
    /// and revive, switched by the parameters the animation driver sets.
    /// </summary>
    public static AnimatorController Controller(CharacterArt art)
    {
        var c = new AnimatorController(art.Name);
        // Conditions and the driver refer to these parameters by string, so a renamed one must be
        // changed in both places.
        c.AddParameter("isRunning", AnimatorParameterType.Bool)
            .AddParameter("isGrounded", AnimatorParameterType.Bool)
            .AddParameter("death", AnimatorParameterType.Trigger)
            .AddParameter("revive", AnimatorParameterType.Trigger)
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("GO", AnimatorParameterType.Float)
            .AddParameter("damage", AnimatorParameterType.Trigger);

        AnimatorState idle = c.AddState("Idle", Clip(art, CharacterAnimation.Idle));
        AnimatorState run = c.AddState("Run", Clip(art, CharacterAnimation.Run));
        // Ties the playback rate of this clip to the "speed" parameter; the other states set no
        // such parameter.
        run.SpeedParameter = "speed";
        AnimatorState jump = c.AddState("Jump", Clip(art, CharacterAnimation.Jump));
        AnimatorState fall = c.AddState("Fall", Clip(art, CharacterAnimation.Fall));
        AnimatorState damage = c.AddState("Damage", Clip(art, CharacterAnimation.Damage));
        AnimatorState death = c.AddState("Death", Clip(art, CharacterAnimation.Death));
        AnimatorState revive = c.AddState("Revive", Clip(art, CharacterAnimation.Revive));
        c.DefaultState = idle;

        // Death and damage can interrupt any state, so they need no transition from each one.
        // Death has no exit by time: its own way out is the "revive" trigger.
        c.AddAnyStateTransition(death).When("death");
        c.AddAnyStateTransition(damage).When("damage");
        death.AddTransition(revive).When("revive");

        // Starting to run while off the ground leads to Fall instead. That can happen at the
        // start, since the scene places the feet 0.05 above the walk line.
        idle.AddTransition(run).When("isRunning").When("isGrounded");
        idle.AddTransition(fall).When("isRunning").When("isGrounded", AnimatorConditionMode.IfNot);
        run.AddTransition(idle).When("isRunning", AnimatorConditionMode.IfNot);
        // Losing the ground while running counts as a jump, whether by a press or by running off
        // an edge. If the jump clip ends before landing, Fall takes over until the ground is back.
        run.AddTransition(jump).When("isGrounded", AnimatorConditionMode.IfNot);
        jump.AddTransition(run).When("isGrounded").When("isRunning");
        jump.AddTransition(fall).AfterExitTime();
        fall.AddTransition(run).When("isGrounded").When("isRunning");
        fall.AddTransition(idle).When("isRunning", AnimatorConditionMode.IfNot).When("isGrounded");
        // Both clips play to the end, then the next state depends on the runner: not running gives
        // Idle, grounded gives Run, and the unconditional last transition covers a runner still in
        // the air. Keep that one last, or it could win over the other two.
        foreach (AnimatorState after in new[] { damage, revive })
        {
            after.AddTransition(idle).AfterExitTime().When("isRunning", AnimatorConditionMode.IfNot);
            after.AddTransition(run).AfterExitTime().When("isGrounded");
            after.AddTransition(fall).AfterExitTime();
        }
        return c;
    }

    private static AnimationClip Clip(CharacterArt art, CharacterAnimation animation) =>
        new(animation.ToString(), art.Frames(animation), CharacterArt.FramesPerSecond(animation), CharacterArt.Loops(animation))
        {
            SpritePath = SpriteChild,
        };

    // The same effect template from one run to the next, so that its parked copies are handed out again.
    private static GameObject Kept(GameContext ctx, string name, IReadOnlyList<Sprite> frames, float scale) =>
        ctx.RunTemplates.Get(name, frames, () => Effect(ctx.Engine, name, frames, Vector2.Zero, scale));

    /// <summary>A one-shot effect: its frames played once, then it removes itself.</summary>
    private static GameObject Effect(Engine engine, string name, IReadOnlyList<Sprite> frames, Vector2 offset, float scale)
    {
        // A template is a pattern to copy from, not an object playing in the scene. The frame list
        // must not be empty, because the first frame is shown before the clip starts.
        GameObject effect = GameObject.CreateTemplate(engine, name);
        effect.Transform.LocalPosition = offset;
        effect.Transform.LocalScale = new Vector2(scale, scale);
        effect.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = frames[0];
            r.SortingLayerName = "particles";
        });
        // AnimationClip takes frames per second while ItemArt gives seconds per frame, hence the
        // inverse; a frame time of 0.05 would give 20.
        var clip = new AnimationClip(name, frames, 1f / ItemArt.EffectFrameTime, loop: false);
        effect.AddComponent<SpriteAnimation>(a => a.Clip = clip);
        // The extra 0.05 seconds keeps the object alive until the last frame has been shown in
        // full.
        effect.AddComponent<DestroyAfter>(d => d.seconds = clip.Length + 0.05f);
        return effect;
    }
}
