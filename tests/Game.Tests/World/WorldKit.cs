using System.Numerics;
using DisasterDash.Game.Run;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Tests.World;

/// <summary>Builders for ground streams and runners stepped headless, with plain sprites of the game's sizes.</summary>
internal static class WorldKit
{
    public const float Frame = 1f / 60f;

    /// <summary>Half the view's width for the default headless screen (16:9) and a half height of 7.</summary>
    public const float ViewHalfHeight = 7f;
    public static readonly float CameraExtents = ViewHalfHeight * 1280f / 720f;

    /// <summary>The marker templates a kit unit places, by name.</summary>
    public static readonly string[] CoinNames = ["coins 0", "coins 1", "coins spare"];
    public static readonly string[] ObstacleNames = ["obstacle 0", "obstacle 1", "obstacle 2", "obstacle 3"];

    private static readonly Texture Pixels = new("ground", 256, 300, new byte[256 * 300 * 4]);

    public static Engine NewEngine(int seed = 1) => new(seed) { RethrowExceptions = true };

    public static void Frames(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++)
            engine.Step(Frame);
    }

    public static void Run(this Engine engine, float seconds) => engine.Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Cap pieces 1.28 × 3, mid pieces 2.56 × 3, pivots at their centres.</summary>
    public static GroundGroup Group() => new()
    {
        beginning = PieceSprite(128, "begin"),
        mid = PieceSprite(256, "mid"),
        end = PieceSprite(128, "end"),
    };

    /// <summary>A unit template of the scene's structure; its items are empty markers named as listed above.</summary>
    public static GameObject UnitTemplate(Engine engine, Action<groundUnit>? configure = null)
    {
        GameObject unit = GameObject.CreateTemplate(engine, "unit");
        Piece(unit, "Begin");
        GameObject pattern = Piece(unit, "MidGround");
        pattern.AddComponent<GroundUnitDestroyer>();
        pattern.SetActive(false);
        unit.CreateChild("Items");
        Piece(unit, "end");
        unit.AddComponent<groundUnit>(u =>
        {
            u.speed = 6f;
            u.avgPortions = 8;
            u.minGapSize = 3f;
            (u.MinDistCoin, u.MaxDistCoin) = (4f, 4f);
            (u.MinDistObstacles, u.MaxDistObstacles) = (5f, 5f);
            u.CoinGroup = Array.ConvertAll(CoinNames, n => GameObject.CreateTemplate(engine, n));
            u.Obstacles = Array.ConvertAll(ObstacleNames, n => GameObject.CreateTemplate(engine, n));
            u.jetpack = GameObject.CreateTemplate(engine, "jetpack");
            u.trampoline = GameObject.CreateTemplate(engine, "trampoline");
            configure?.Invoke(u);
        });
        return unit;
    }

    /// <summary>A handler at the origin with the runner's anchor at (<paramref name="playerX"/>, 0); the first unit is laid as it wakes.</summary>
    public static GroundHandler Handler(Engine engine, GameObject template, float playerX = -5f, Action<GroundHandler>? configure = null) =>
        engine.Build(() =>
        {
            var anchor = new GameObject(engine, "anchor");
            anchor.Transform.Position = new Vector2(playerX, 0f);
            var holder = new GameObject(engine, "Ground");
            GroundGroup group = Group();
            return holder.AddComponent<GroundHandler>(h =>
            {
                (h.lowerGroundHeight, h.normalGroundHieght, h.ElevatedGroundHieght) = (-7f, -5.5f, -4f);
                h.playerOffset = anchor.Transform;
                h.GroundPrefab = template;
                h.Grounds = [group, group, group, group, group, group];
                h.viewHalfHeight = ViewHalfHeight;
                configure?.Invoke(h);
            });
        });

    /// <summary>The units under a handler, oldest first.</summary>
    public static List<groundUnit> Units(GroundHandler handler)
    {
        var units = new List<groundUnit>();
        for (int i = 0; i < handler.Transform.ChildCount; i++)
        {
            // Units gone by are parked, switched off, for the next layings.
            if (handler.Transform.GetChild(i).GameObject is { ActiveSelf: true, IsDestroyed: false } unit
                && unit.GetComponent<groundUnit>() is { } u)
                units.Add(u);
        }
        return units;
    }

    /// <summary>The live mid pieces of a unit (the pattern is gone after the unit's first frame).</summary>
    public static List<Transform> MidPieces(groundUnit unit)
    {
        var pieces = new List<Transform>();
        for (int i = 0; i < unit.Transform.ChildCount; i++)
        {
            Transform child = unit.Transform.GetChild(i);
            if (child.GameObject.Name == "MidGround" && !child.GameObject.IsDestroyed && child.GameObject.ActiveSelf)
                pieces.Add(child);
        }
        return pieces;
    }

    /// <summary>The items placed on a unit, as (name, local position) under its item holder (child 2 until the pattern goes).</summary>
    public static List<(string Name, Vector2 At)> Items(groundUnit unit)
    {
        Transform holder = unit.Transform.Find("Items")!;
        var items = new List<(string, Vector2)>();
        for (int i = 0; i < holder.ChildCount; i++)
            items.Add((holder.GetChild(i).GameObject.Name, holder.GetChild(i).LocalPosition));
        return items;
    }

    /// <summary>
    /// A runner that physics can carry into triggers: a dynamic body without gravity, tagged "Player",
    /// named "hero", taking damage (input on) and with a star template to count its star pickups.
    /// </summary>
    public static Player Runner(Engine engine, Vector2 position)
    {
        GameObject star = GameObject.CreateTemplate(engine, "star");
        var hero = new GameObject(engine, "hero") { Tag = "Player" };
        hero.Transform.Position = position;
        hero.AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Constraints) = (0f, RigidbodyConstraints2D.FreezeRotation));
        hero.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.8f, 1.6f));
        return hero.AddComponent<Player>(p => (p.StarPickup, p.launchForce, p.EnableInput) = (star, 1000f, true));
    }

    /// <summary>Puts an object somewhere and lets at least one physics step see it there.</summary>
    public static void MoveTo(this Engine engine, GameObject obj, Vector2 position)
    {
        obj.Transform.Position = position;
        engine.Frames(3);
    }

    // Shown ones only: the runner keeps its effects' parked copies as children, switched off.
    public static int CountShownChildren(Transform parent, string name)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            GameObject child = parent.GetChild(i).GameObject;
            if (child.ActiveSelf && child.Name == name)
                n++;
        }
        return n;
    }

    private static Sprite PieceSprite(int width, string name) =>
        new(Pixels, new RectI(0, 0, width, 300), new Vector2(0.5f, 0.5f), 100f, name);

    private static GameObject Piece(GameObject unit, string name)
    {
        GameObject piece = unit.CreateChild(name);
        piece.Tag = "ground";
        piece.AddComponent<SpriteRenderer>();
        piece.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        piece.AddComponent<BoxCollider2D>();
        return piece;
    }
}
