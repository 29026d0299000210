using System.Numerics;
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Run;
using DisasterDash.Game.Sound;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The templates of the things a ground unit carries on its ground row: the four hazards, the
/// trampoline and the jetpack pickup; plus the magnet field the runner's magnet power-up wears. Each
/// placed item is an empty slot object whose child stands on the walk line, <c>standOffset</c> above the slot.
/// </summary>
public sealed class WorldGroundItems(GameContext ctx, float standOffset)
{
    /// <summary>Rockets fly this far below their slot before their own climb of 3 to 4: at 0.2 to 1.2 above the walk line, where a standing runner is hit and a jump clears them.</summary>
    public const float RocketDrop = -2.8f;

    private readonly Engine _engine = ctx.Engine;
    private readonly ItemArt _art = ctx.Art.Items;
    private GameObject? _boom;

    /// <summary>TNT, the saw and the rocket at every level, and the double TNT stack only at the last.</summary>
    public GameObject[] Obstacles() => [Tnt(stacked: false), Saw(), RocketTemplate(), Tnt(stacked: true)];

    public GameObject Trampoline()
    {
        IReadOnlyList<Sprite> frames = _art.Trampoline;
        GameObject slot = GameObject.CreateTemplate(_engine, "trampoline");
        GameObject mat = slot.CreateChild("mat", new Vector2(0f, standOffset));
        mat.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName) = (frames[0], "items"));
        var controller = new AnimatorController("trampoline");
        controller.AddState("idle", new AnimationClip("idle", [frames[0]]));
        controller.AddState(World.Items.Trampoline.BounceState,
            new AnimationClip(World.Items.Trampoline.BounceState, frames.Skip(1).ToArray(), 1f / ItemArt.EffectFrameTime, loop: false));
        mat.AddComponent<Animator>(a => a.Controller = controller);
        Trigger(mat, frames[0]);
        AudioSource audio = Sound(mat, SoundEffectKind.Trampoline);
        mat.AddComponent<Trampoline>(t => t.audio = audio);
        return slot;
    }

    /// <summary>The jetpack lying in the run, its propeller turning; taken, it rides on the runner's back.</summary>
    public GameObject Jetpack()
    {
        IReadOnlyList<Sprite> frames = _art.Jetpack;
        GameObject slot = GameObject.CreateTemplate(_engine, "jetpack");
        GameObject pack = slot.CreateChild("pickup", new Vector2(0f, standOffset + 0.55f));
        pack.Transform.LocalScale = new Vector2(0.6f, 0.6f);
        pack.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName, r.SortingOrder) = (frames[0], "player", -1));
        pack.AddComponent<SpriteAnimation>(a => a.Clip = new AnimationClip("propeller", frames, 1f / ItemArt.LoopFrameTime));
        pack.AddComponent<BoxCollider2D>(c => (c.IsTrigger, c.Size) = (true, frames[0].Size));
        GameObject trail = pack.CreateChild("Trail", new Vector2(0.1f, -0.8f));
        trail.SetActive(false);
        trail.AddComponent<ParticleSystem>(p =>
        {
            p.SortingLayerName = "player";
            p.SortingOrder = -2;
            (p.RateOverTime, p.StartLifetime, p.StartSpeed, p.StartSize) = (40f, new FloatRange(0.4f, 0.7f), new FloatRange(5f, 7f), new FloatRange(0.25f, 0.4f));
            (p.Direction, p.Spread, p.EndSizeMultiplier) = (200f, 25f, 2.2f);
            (p.StartColor, p.EndColor) = (_art.JetpackTrail, _art.JetpackTrail with { A = 0f });
        });
        pack.AddComponent<Jetpack>(j => j.PropSpeed = 1.5f);
        return slot;
    }

    /// <summary>The field of the magnet power-up, 4.4 units across: a body of its own, so water it brushes is not taken for the runner's.</summary>
    public GameObject Magnet()
    {
        GameObject field = GameObject.CreateTemplate(_engine, "magnet");
        field.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName, r.SortingOrder) = (_art.MagnetField, "player", -3));
        field.AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Constraints) = (0f, RigidbodyConstraints2D.FreezeAll));
        field.AddComponent<PolygonCollider2D>(c => (c.IsTrigger, c.Points) = (true, Circle(2.2f, 16)));
        GameObject sparks = field.CreateChild("VFX");
        ParticleSystem vfx = sparks.AddComponent<ParticleSystem>(p =>
        {
            (p.PlayOnAwake, p.Looping, p.Duration, p.RateOverTime) = (false, false, 0.3f, 0f);
            p.Bursts.Add(new ParticleBurst(0f, 10));
            (p.StartLifetime, p.StartSpeed, p.StartSize, p.Spread) = (new FloatRange(0.25f, 0.45f), new FloatRange(2f, 4f), new FloatRange(0.08f, 0.16f), 360f);
            (p.StartColor, p.EndColor) = (Color.FromBytes(0xFF, 0xE0, 0x6A, 0xFF), Color.FromBytes(0xFF, 0xA0, 0x30, 0x00));
            p.SortingLayerName = "particles";
        });
        field.AddComponent<Magnet>(m => m.VFX = vfx);
        return field;
    }

    private GameObject Tnt(bool stacked)
    {
        Sprite sprite = _art.Tnt;
        GameObject slot = GameObject.CreateTemplate(_engine, stacked ? "tnt stack" : "tnt");
        GameObject crate = slot.CreateChild("crate", new Vector2(0f, standOffset));
        crate.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName) = (sprite, "items"));
        Vector2[] outline = sprite.GetOutlineOrBounds();
        PolygonCollider2D collider = crate.AddComponent<PolygonCollider2D>(c => (c.IsTrigger, c.Points) = (true, outline));
        if (stacked)
        {
            // The upper crate sits on the lower one's lid, just below its fuse.
            var up = new Vector2(0f, sprite.Size.Y * 0.86f);
            GameObject top = crate.CreateChild("crate", up);
            top.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName, r.SortingOrder) = (sprite, "items", 1));
            collider.SetPathCount(2);
            collider.SetPath(1, Array.ConvertAll(outline, p => p + up));
        }
        AudioSource audio = Sound(crate, SoundEffectKind.Tnt);
        crate.AddComponent<TNT>(t => (t.audio, t.boom) = (audio, Boom()));
        return slot;
    }

    private GameObject Saw()
    {
        Sprite sprite = _art.Saw;
        GameObject slot = GameObject.CreateTemplate(_engine, "saw");
        // The hub sits just above the walk line; drawn behind the ground, the blade rises out of a slot in it.
        GameObject blade = slot.CreateChild("blade", new Vector2(0f, standOffset + 0.15f));
        blade.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName, r.SortingOrder) = (sprite, "ground", -1));
        Trigger(blade, sprite);
        blade.AddComponent<Chainsaw>(c => (c.spinSpeed, c.boom) = (420f, Boom()));
        return slot;
    }

    private GameObject RocketTemplate()
    {
        IReadOnlyList<Sprite> frames = _art.Rocket;
        GameObject slot = GameObject.CreateTemplate(_engine, "rocket");
        GameObject missile = slot.CreateChild("missile", new Vector2(0f, standOffset + RocketDrop));
        missile.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName) = (frames[0], "items"));
        missile.AddComponent<SpriteAnimation>(a => a.Clip = new AnimationClip("flame", frames, 1f / ItemArt.LoopFrameTime));
        Trigger(missile, frames[0]);
        AudioSource audio = Sound(missile, SoundEffectKind.Rocket);
        missile.AddComponent<Rocket>(r => (r.speed, r.audio, r.boom) = (3.5f, audio, Boom()));
        return slot;
    }

    /// <summary>The explosion every hazard leaves where it hit: a burst of flame and smoke with its bang.</summary>
    private GameObject Boom()
    {
        if (_boom is not null)
            return _boom;
        IReadOnlyList<Sprite> frames = _art.Boom;
        AudioClip bang = ctx.Sound.Effect(SoundEffectKind.Explosion);
        var clip = new AnimationClip("boom", frames, 1f / ItemArt.EffectFrameTime, loop: false);
        GameObject boom = GameObject.CreateTemplate(_engine, "boom");
        boom.Transform.LocalScale = new Vector2(0.8f, 0.8f);
        boom.AddComponent<SpriteRenderer>(r => (r.Sprite, r.SortingLayerName, r.SortingOrder) = (frames[0], "particles", 10));
        boom.AddComponent<SpriteAnimation>(a => a.Clip = clip);
        boom.AddComponent<AudioSource>(a => (a.Clip, a.Mute) = (bang, !Globals.sounds));
        boom.AddComponent<DestroyAfter>(d => d.seconds = MathF.Max(clip.Length, bang.Length));
        return _boom = boom;
    }

    private static PolygonCollider2D Trigger(GameObject obj, Sprite sprite) =>
        obj.AddComponent<PolygonCollider2D>(c => (c.IsTrigger, c.Points) = (true, sprite.GetOutlineOrBounds()));

    // Item sounds follow the effects switch as it stands when the run is set up.
    private AudioSource Sound(GameObject obj, SoundEffectKind kind)
    {
        AudioClip clip = ctx.Sound.Effect(kind);
        return obj.AddComponent<AudioSource>(a => (a.Clip, a.PlayOnAwake, a.Mute) = (clip, false, !Globals.sounds));
    }

    private static Vector2[] Circle(float radius, int points)
    {
        var circle = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.Tau * i / points;
            circle[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return circle;
    }
}
