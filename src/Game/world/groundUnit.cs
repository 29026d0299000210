using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World;

/// <summary>
/// One strip of ground: a begin piece, a drawn number of mid pieces and an end piece, with its coins,
/// pickups and hazards. It scrolls left with the world, orders its one successor when its right end
/// comes into view, and removes itself once it is well past the view's left edge.
/// </summary>
public sealed partial class groundUnit : Component
{
    /// <summary>Height taken off a piece's sprite for its collider: the soft fringe above the walk line and as much below.</summary>
    public const float ColliderInset = 0.8f;

    public float nextSpawnX;
    public GameObject[] Obstacles = [];
    public GameObject? jetpack;
    public GameObject? trampoline;
    public GameObject[] CoinGroup = [];
    public float speed;
    public Vector2 extents;
    public float CameraExtents;
    public bool spawnNext = true;
    public float MaxDistObstacles;
    public float MinDistObstacles;
    public float MaxDistCoin;
    public float MinDistCoin;
    public int avgPortions;
    public float minGapSize;

    /// <summary>The mid piece every unit lays copies of (the unit template's own "MidGround"); null lays copies of this unit's.</summary>
    public GameObject? midPiece;

    private GroundHandler? _handler;
    private bool _leaving;

    // The mid pieces laid by this unit, handed back to the pools when it goes.
    private readonly List<GameObject> _laid = new(32);
    // The item holder also keeps the parked items of earlier layings.
    private static readonly List<GameObject> Items = new(128);

    /// <summary>The world speed factor the unit scrolls with.</summary>
    public float scrollSpeed => Globals.gameplaySpeed;

    protected override void Awake() => FindHandler();

    // A unit kept by the pools from the last run is laid under the new run's handler.
    private void FindHandler()
    {
        _handler = GetComponentInParent<GroundHandler>();
        Camera? camera = Engine.Rendering.MainCamera;
        float halfHeight = MathF.Max(camera?.OrthographicSize ?? 0f, _handler?.viewHalfHeight ?? 0f);
        CameraExtents = halfHeight * Engine.ScreenAspect;
    }

    /// <summary>Lays the pieces of a fresh unit with the map's sprites, then places its items.</summary>
    public void init(GroundGroup groundGroup, float length, bool spawnObstacles)
    {
        // A unit from the pools starts afresh.
        if (_handler is null || _handler.IsDestroyed)
            FindHandler();
        nextSpawnX = 0f;
        spawnNext = true;
        _leaving = false;
        Transform? midPattern = Transform.Find("MidGround");
        Transform? begin = Transform.Find("Begin");
        Transform? end = Transform.Find("end");
        if (midPattern is null || begin is null || end is null
            || groundGroup.beginning is null || groundGroup.mid is null || groundGroup.end is null)
        {
            Log.Error($"ground unit '{Name}' lacks a piece or a sprite");
            return;
        }
        Sprite mid = groundGroup.mid;
        extents = new Vector2(length * 0.5f, mid.Size.Y * 0.5f);

        SpriteRenderer? beginRenderer = Show(begin, groundGroup.beginning);
        SpriteRenderer? endRenderer = Show(end, groundGroup.end);
        // Both caps take the begin sprite's size: the two are drawn the same size.
        Vector2 capCollider = Inset(groundGroup.beginning.Size);
        SetColliderSize(begin, capCollider);
        SetColliderSize(end, capCollider);

        begin.LocalPosition = Vector2.Zero;
        nextSpawnX += HalfWorldWidth(beginRenderer);
        Log.Info($"next spawn after begin{nextSpawnX:0.###}");

        float divisionSize = mid.Size.X * 0.5f;
        int portions = Engine.Random.Range(avgPortions - 4, avgPortions + 4);
        Vector2 midCollider = Inset(mid.Size);
        GameObject pattern = midPiece ?? midPattern.GameObject;
        for (int i = 0; i <= portions; i++)
        {
            nextSpawnX += divisionSize;
            LayMidPiece(pattern, mid, midCollider, divisionSize);
            nextSpawnX += divisionSize;
        }

        nextSpawnX += HalfWorldWidth(endRenderer);
        end.LocalPosition = new Vector2(nextSpawnX, 0f);
        spawnItems(spawnObstacles);
    }

    protected override void Update()
    {
        float step = scrollSpeed * Time.DeltaTime * speed;
        if (step > 0f)
            Transform.Position -= new Vector2(step, 0f);
        float rightEnd = Transform.Position.X + nextSpawnX;
        if (spawnNext && rightEnd < CameraExtents)
        {
            float gap = Engine.Random.Range(minGapSize, 1.6f * minGapSize);
            spawnNext = false;
            _handler?.spawnGround(rightEnd + gap);
        }
        else if (!spawnNext && !_leaving && rightEnd + 10f < -CameraExtents)
        {
            _leaving = true;
            Invoke(nameof(Park), 0.1f);
        }
    }

    // Parked in any state (a new run keeps the last run's copies): a coin taken out of its group stays
    // hidden under the unit until its group is laid again and takes it back.
    protected override void OnDisable()
    {
        if (Transform.ChildCount <= ItemHolderIndex)
            return;
        Transform holder = Transform.GetChild(ItemHolderIndex);
        for (int i = 0; i < holder.ChildCount; i++)
        {
            GameObject item = holder.GetChild(i).GameObject;
            if (!item.IsDestroyed && !Engine.Pools.Made(item) && item.GetComponent<Coin>() is not null)
                item.SetActive(false);
        }
    }

    // Gone past the view: the unit, its pieces and its items go back to the pools. A cap an earthquake
    // broke is only switched off, and the pools switch it on again when the unit is laid again.
    private void Park()
    {
        ObjectPools pools = Engine.Pools;
        // A piece parked on its own as it left the view may already lie in a newer unit.
        foreach (GameObject piece in _laid)
        {
            if (piece.Transform.Parent == Transform)
                pools.Park(piece);
        }
        _laid.Clear();
        if (Transform.ChildCount > ItemHolderIndex)
        {
            Items.Clear();
            Transform holder = Transform.GetChild(ItemHolderIndex);
            for (int i = 0; i < holder.ChildCount; i++)
                Items.Add(holder.GetChild(i).GameObject);
            foreach (GameObject item in Items)
            {
                if (pools.Made(item))
                    pools.Park(item);
                else if (item.GetComponent<Coin>() is not null)
                    item.SetActive(false); // out of its group: the group takes it back when laid again
                else
                    Destroy(item);
            }
            Items.Clear();
        }
        if (Transform.Find("Begin") is null || Transform.Find("end") is null || !pools.Made(GameObject))
            Destroy(GameObject);
        else
            pools.Park(GameObject);
    }

    private void LayMidPiece(GameObject pattern, Sprite mid, Vector2 colliderSize, float divisionSize)
    {
        // The pattern is kept inactive, so a copy wakes only once it is dressed and in place.
        GameObject piece = Engine.Pools.Take(pattern, Transform.TransformPoint(new Vector2(nextSpawnX, 0f)), Transform);
        piece.GetComponent<GroundUnitDestroyer>()?.init(-CameraExtents, divisionSize);
        piece.Transform.LocalPosition = new Vector2(nextSpawnX, 0f);
        DressMidPiece(piece, mid, colliderSize);
        piece.SetActive(true);
        _laid.Add(piece);
    }

    /// <summary>Gives a mid piece its map's sprite and the collider that goes with it.</summary>
    internal static void DressMidPiece(GameObject piece, Sprite mid) => DressMidPiece(piece, mid, Inset(mid.Size));

    private static void DressMidPiece(GameObject piece, Sprite mid, Vector2 colliderSize)
    {
        Show(piece.Transform, mid);
        SetColliderSize(piece.Transform, colliderSize);
    }

    private static SpriteRenderer? Show(Transform piece, Sprite sprite)
    {
        SpriteRenderer? renderer = piece.GameObject.GetComponent<SpriteRenderer>();
        if (renderer is not null)
            renderer.Sprite = sprite;
        return renderer;
    }

    private static void SetColliderSize(Transform piece, Vector2 size)
    {
        if (piece.GameObject.GetComponent<BoxCollider2D>() is { } box)
            box.Size = size;
    }

    private static Vector2 Inset(Vector2 spriteSize) => new(spriteSize.X, spriteSize.Y - ColliderInset);

    private static float HalfWorldWidth(SpriteRenderer? renderer) => renderer is null ? 0f : renderer.Bounds.Width * 0.5f;
}
