using System.Numerics;
using DisasterDash.Game.Art.Items;
using DisasterDash.Game.Disasters;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Effects;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Scenes;

/// <summary>The run's disasters: the schedule, the earthquake with its blast, the flood with its water and bubbles.</summary>
public static class WorldDisasterSetup
{
    /// <summary>Name of the fragments' collision layer, given to it unless the game named it already.</summary>
    public const string FragmentLayerName = "Fragments";

    /// <summary>
    /// World height of the flood's surface when it is up: over the head of a runner on the normal band,
    /// so that on most ground the runner swims.
    /// </summary>
    public const float WaterLevel = -1f;

    /// <summary>How far below its raised height the water waits, out of even the lowest view.</summary>
    public const float WaterDrop = 8f;

    /// <summary>Width of the water: wider than any view.</summary>
    public const float WaterWidth = 44f;

    /// <summary>Depth of the plain deep water under the drawn body, down past the bottom of every view.</summary>
    public const float DepthsHeight = 8f;

    /// <summary>
    /// Adds the disaster object under <paramref name="parent"/> (a still object), standing on the world
    /// origin so that the blast's local position is a world position. Values follow the current map.
    /// </summary>
    public static DisasterManager Build(GameContext ctx, Transform parent)
    {
        Engine engine = ctx.Engine;
        if (LayerMask.LayerToName(Earthquake.FragmentLayer).Length == 0)
            LayerMask.SetName(Earthquake.FragmentLayer, FragmentLayerName);
        WorldDisasterSettings settings = WorldDisasterSettings.For(Globals.CurrentEnvironment);

        var root = new GameObject(engine, "Disasters");
        root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.Position = Vector2.Zero;

        GameObject blast = root.CreateChild("explosion");
        blast.AddComponent<ExplosionForce2D>(e =>
        {
            e.Strength = settings.BlastStrength;
            e.Radius = settings.BlastRadius;
            e.Uplift = settings.BlastUplift;
        });
        // The water's origin is the top of its picture; the surface line lies a little below it.
        GameObject anchor = root.CreateChild("flood anchor", new Vector2(0f, WaterLevel + ItemArt.WaterSurfaceDepth));

        // Two cuts of each ground piece of the map, made while the run loads: a quake's fragments have
        // fallen long before the next disaster, so two give variety enough.
        root.AddComponent<ShatterPatterns>(s =>
        {
            s.Sets = ctx.RunTemplates.Shatters;
            s.PatternsPerLook = 2;
            s.ExtraPoints = 13;
            s.FragmentLayerName = FragmentLayerName;
            s.SortingLayerName = "particles";
            s.SortingOrder = 66;
            // The whole drawn piece breaks, not only its shorter walking collider.
            s.OutlineFromSprite = true;
        });
        root.AddComponent<Earthquake>(q =>
        {
            q.duration = settings.ShakeDuration;
            q.vibe = settings.ShakeVibe;
            q.strength = settings.ShakeStrength;
            q.ease = Ease.Linear;
        });
        // Kept from one run to the next on the same map, with the copies the pools keep of them.
        ItemArt items = ctx.Art.Items;
        GameObject water = ctx.RunTemplates.Get("flood", items, () => WaterTemplate(engine, items));
        GameObject bubbles = ctx.RunTemplates.Get("bubbles", (items, settings.FloodActiveTime), () => BubblesTemplate(engine, items, settings.FloodActiveTime));
        root.AddComponent<Flood>(f =>
        {
            f.floodPrefab = water;
            f.bubblesPerfab = bubbles;
            f.anchor = anchor.Transform;
            f.moveTime = settings.FloodMoveTime;
            f.activeTime = settings.FloodActiveTime;
        });
        return root.AddComponent<DisasterManager>(m => m.avgTimeToHit = settings.AvgTimeToHit);
    }

    /// <summary>The water's order among the items: below every coin, pickup and hazard.</summary>
    public const int WaterOrder = -10;

    /// <summary>
    /// A body of water wider than any view, the top of its picture at the template's origin: the drawn
    /// surface and body, plain deep water below, and a trigger tagged "water" from the surface line down.
    /// It is drawn over the ground and the scenery, tinting them, but behind the coins, pickups and
    /// hazards (and the runner), which keep their own colours under water.
    /// </summary>
    public static GameObject WaterTemplate(Engine engine, ItemArt items)
    {
        Sprite sprite = items.Water;
        float height = sprite.Size.Y;
        var tint = new Color(1f, 1f, 1f, 0.8f);
        GameObject water = GameObject.CreateTemplate(engine, "flood");
        water.Tag = "water";
        water.Transform.LocalPosition = new Vector2(0f, -WaterDrop);
        water.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(WaterWidth, height);
            r.SortingLayerName = "items";
            r.SortingOrder = WaterOrder;
            r.Color = tint;
        });

        // The body's picture ends in this colour (its deepest blue, nearly opaque).
        var deep = Color.FromBytes(26, 71, 143, 235);
        var plain = new Sprite(Texture.SolidWhite, 1f, "water depths");
        GameObject depths = water.CreateChild("depths", new Vector2(0f, -height - DepthsHeight * 0.5f + 0.01f));
        depths.Transform.LocalScale = new Vector2(WaterWidth, DepthsHeight);
        depths.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = plain;
            r.SortingLayerName = "items";
            r.SortingOrder = WaterOrder;
            r.Color = deep.WithAlpha(deep.A * tint.A);
        });

        float surface = ItemArt.WaterSurfaceDepth;
        float wet = height + DepthsHeight - surface;
        water.AddComponent<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector2(WaterWidth, wet);
            b.Offset = new Vector2(0f, -surface - wet * 0.5f);
        });
        water.AddComponent<DisasterDash.Game.Run.Buoyancy>(f => f.surfaceDepth = surface);
        return water;
    }

    /// <summary>Bubbles rising from the runner and drifting back with the world while the water is up.</summary>
    public static GameObject BubblesTemplate(Engine engine, ItemArt items, float emitTime)
    {
        GameObject bubbles = GameObject.CreateTemplate(engine, "bubbles");
        Sprite sprite = items.Bubbles[1];
        bubbles.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = sprite;
            p.Looping = true;
            p.RateOverTime = 7f;
            p.StartLifetime = new FloatRange(1.2f, 2f);
            p.StartSpeed = new FloatRange(0.8f, 1.6f);
            p.StartSize = new FloatRange(0.12f, 0.3f);
            p.Direction = 90f;
            p.Spread = 50f;
            p.ShapeRadius = 0.35f;
            p.Gravity = new Vector2(-1.5f, 0.6f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
            p.SortingLayerName = "particles";
            p.SortingOrder = 10;
        });
        bubbles.AddComponent<BubbleEffect>(b =>
        {
            b.emitTime = emitTime;
            b.fadeTime = 2f;
        });
        return bubbles;
    }
}
