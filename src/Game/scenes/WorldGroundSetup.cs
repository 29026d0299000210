using System.Numerics;
using DisasterDash.Game.Art.Maps;
using DisasterDash.Game.State;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The run's ground stream: the unit template with its item templates, the handler that lays the
/// units (the first one as soon as the scene wakes) and the dead zone below the lowest ground.
/// </summary>
public static class WorldGroundSetup
{
    /// <summary>Collision layer of the ground pieces; the runner's water-exit probe looks for it (mask 8).</summary>
    public const int GroundLayer = 3;

    /// <summary>World y of the dead zone's centre, well below the lowest band and the view's bottom.</summary>
    public const float DeadzoneY = -12f;

    /// <summary>Height of a ground piece's walkable top above the piece's centre.</summary>
    public static float WalkLineAboveCentre(GroundGroup group) =>
        (group.mid?.Size.Y ?? 3f) * 0.5f - MapArt.FringeHeight;

    /// <summary>
    /// The lowest and highest walk line of the normal band on <paramref name="map"/>: the first unit's
    /// top lies between them, so the runner should start standing just above the higher one.
    /// </summary>
    public static (float Low, float High) NormalWalkLine(background map)
    {
        WorldGroundTuning t = WorldGroundTuning.For(map);
        float above = 3f * 0.5f - MapArt.FringeHeight;
        return (t.NormalGroundHeight + above, t.NormalGroundHeight + 0.4f + above);
    }

    /// <summary>
    /// Builds the ground stream of the current map (<see cref="Globals.CurrentEnvironment"/>) at the
    /// scene root. <paramref name="playerOffset"/> marks the runner's start; <paramref name="cameraHalfHeight"/>
    /// is the half height of the widest view of the run, so ground is ordered before it could show up
    /// inside that view. Call it inside the scene build: the first unit is laid when the scene wakes.
    /// </summary>
    public static GroundHandler Build(GameContext ctx, Transform playerOffset, float cameraHalfHeight)
    {
        Engine engine = ctx.Engine;
        if (LayerMask.LayerToName(GroundLayer).Length == 0)
            LayerMask.SetName(GroundLayer, "ground");
        background map = Globals.CurrentEnvironment;
        WorldGroundTuning tuning = WorldGroundTuning.For(map);
        GroundGroup[] grounds = Groups(ctx, map);
        GroundGroup ground = grounds[(int)map];
        // The map's mid picture stands for the map and its art: a new run on it gets the same unit.
        GameObject unit = ctx.RunTemplates.Get("ground unit", (object?)ground.mid ?? map, () => UnitTemplate(ctx, tuning, ground));

        BuildDeadzone(engine);
        var holder = new GameObject(engine, "Ground");
        return holder.AddComponent<GroundHandler>(h =>
        {
            h.lowerGroundHeight = tuning.LowerGroundHeight;
            h.normalGroundHieght = tuning.NormalGroundHeight;
            h.ElevatedGroundHieght = tuning.ElevatedGroundHeight;
            h.playerOffset = playerOffset;
            h.GroundPrefab = unit;
            h.Grounds = grounds;
            h.viewHalfHeight = cameraHalfHeight;
        });
    }

    /// <summary>
    /// One group per map. A run is built for one map, so only that map's pieces are drawn (drawing
    /// all six maps would hold up the load); the other groups stay empty.
    /// </summary>
    public static GroundGroup[] Groups(GameContext ctx, background map)
    {
        var groups = new GroundGroup[Enum.GetValues<background>().Length];
        for (int i = 0; i < groups.Length; i++)
            groups[i] = new GroundGroup();
        if ((int)map >= 0 && (int)map < groups.Length)
        {
            MapArt art = ctx.Art.Map(map);
            groups[(int)map] = new GroundGroup { beginning = art.GroundBegin, mid = art.GroundMid, end = art.GroundEnd };
        }
        return groups;
    }

    /// <summary>
    /// The unit for a map's <paramref name="ground"/>: "Begin", the "MidGround" pattern (kept inactive; only its copies are laid), the item
    /// holder as child 2 at the unit's origin, and "end". Every piece is ground with a kinematic body.
    /// </summary>
    public static GameObject UnitTemplate(GameContext ctx, WorldGroundTuning tuning, GroundGroup ground)
    {
        Engine engine = ctx.Engine;
        GameObject unit = GameObject.CreateTemplate(engine, "groundUnit");
        Piece(unit, "Begin");
        GameObject pattern = Piece(unit, "MidGround");
        pattern.AddComponent<GroundUnitDestroyer>();
        pattern.SetActive(false);
        unit.CreateChild("Items");
        Piece(unit, "end");

        // Items are placed a quarter of the piece's height above its centre; their art stands on the walk line.
        float standOffset = WalkLineAboveCentre(ground) - (ground.mid?.Size.Y ?? 3f) * 0.25f;
        var items = new WorldGroundItems(ctx, standOffset);
        unit.AddComponent<groundUnit>(u =>
        {
            u.speed = tuning.Speed;
            u.avgPortions = tuning.AvgPortions;
            u.minGapSize = tuning.MinGapSize;
            u.MinDistCoin = tuning.MinDistCoin;
            u.MaxDistCoin = tuning.MaxDistCoin;
            u.MinDistObstacles = tuning.MinDistObstacles;
            u.MaxDistObstacles = tuning.MaxDistObstacles;
            u.CoinGroup = WorldGroundCoins.Groups(ctx);
            u.Obstacles = items.Obstacles();
            u.jetpack = items.Jetpack();
            u.trampoline = items.Trampoline();
        });
        return unit;
    }

    private static GameObject Piece(GameObject unit, string name)
    {
        GameObject piece = unit.CreateChild(name);
        piece.Tag = "ground";
        piece.Layer = GroundLayer;
        piece.AddComponent<SpriteRenderer>(r => r.SortingLayerName = "ground");
        piece.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        piece.AddComponent<BoxCollider2D>();
        return piece;
    }

    private static void BuildDeadzone(Engine engine)
    {
        var zone = new GameObject(engine, "Deadzone");
        zone.Transform.Position = new Vector2(0f, DeadzoneY);
        // Far wider than the view, so a runner knocked anywhere along it is caught.
        zone.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(120f, 2f);
        });
        zone.AddComponent<Deadzone>();
    }
}
