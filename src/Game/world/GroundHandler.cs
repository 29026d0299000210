using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Items;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.World;

/// <summary>
/// Parent of every ground unit of the run: lays the first unit when it is first enabled, lays each
/// successor a unit orders, and keeps the height band of the last unit laid.
/// </summary>
public sealed class GroundHandler : Component
{
    /// <summary>Length handed to every unit's <c>init</c>.</summary>
    public const float UnitLength = 100f;

    private static readonly string[] BandNames = ["lowerGround", "normalGround", "ElevatedGround"];

    public float lowerGroundHeight;
    public float normalGroundHieght;
    public float ElevatedGroundHieght;
    public Transform? playerOffset;
    public GroundStat currentGroundStat = GroundStat.normalGround;
    public GameObject? currentGround;
    public GameObject? GroundPrefab;
    public GroundGroup[] Grounds = [];

    /// <summary>
    /// Half height of the widest view the run zooms out to. Units measure the view when they are
    /// created; those made while the camera is still zoomed in for the start would otherwise order
    /// their successors too late and let ground pop up inside the zoomed-out view.
    /// </summary>
    public float viewHalfHeight;

    /// <summary>Copies of each item template made while the scene loads: more than a run ever has out at once.</summary>
    public int itemsAhead = 12;

    /// <summary>Mid pieces made while the scene loads: those of the units a run has out at once, and to spare.</summary>
    public int piecesAhead = 64;

    /// <summary>Units made while the scene loads: a run has three or four out at once.</summary>
    public int unitsAhead = 6;

    /// <summary>Copies of each hazard's explosion made while the scene loads.</summary>
    public int effectsAhead = 3;

    private bool _laidFirst;
    // The mid pieces being dressed while the scene loads, kept for the next run's load.
    private readonly List<GameObject> _dressed = new(64);

    protected override void OnEnable()
    {
        if (_laidFirst)
            return;
        _laidFirst = true;
        Prewarm();
        spawnGroundStart();
    }

    // The run lays every item and piece from the pools; made here, none is made while it plays.
    private void Prewarm()
    {
        if (GroundPrefab?.GetComponent<groundUnit>() is not { } unit)
            return;
        ObjectPools pools = Engine.Pools;
        // The last coin group is a spare that is never placed.
        for (int i = 0; i < unit.CoinGroup.Length - 1; i++)
            pools.Prewarm(unit.CoinGroup[i], itemsAhead, Transform);
        if (unit.CoinGroup.Length == 1)
            pools.Prewarm(unit.CoinGroup[0], itemsAhead, Transform);
        foreach (GameObject obstacle in unit.Obstacles)
        {
            pools.Prewarm(obstacle, itemsAhead, Transform);
            if (obstacle.GetComponentInChildren<Obstacle>(includeInactive: true)?.boom is { } boom)
                pools.Prewarm(boom, effectsAhead, null);
        }
        if (unit.jetpack is not null)
            pools.Prewarm(unit.jetpack, itemsAhead, Transform);
        if (unit.trampoline is not null)
            pools.Prewarm(unit.trampoline, itemsAhead, Transform);
        if (GroundPrefab.Transform.Find("MidGround")?.GameObject is { } mid)
            PrewarmMidPieces(mid);
        pools.Prewarm(GroundPrefab, unitsAhead, Transform);
    }

    // Dressed in the map's sprite before they first wake, so their shapes are built once, here, and
    // not again when the first units lay them.
    private void PrewarmMidPieces(GameObject pattern)
    {
        int map = (int)Globals.CurrentEnvironment;
        if ((uint)map >= (uint)Grounds.Length || Grounds[map].mid is not { } sprite)
        {
            Engine.Pools.Prewarm(pattern, piecesAhead, Transform);
            return;
        }
        List<GameObject> pieces = _dressed;
        for (int i = 0; i < piecesAhead; i++)
        {
            // The pattern is kept inactive: each copy comes switched off, to be dressed first.
            GameObject piece = Engine.Pools.Take(pattern, Transform.Position, Transform);
            groundUnit.DressMidPiece(piece, sprite);
            piece.SetActive(true);
            pieces.Add(piece);
        }
        foreach (GameObject piece in pieces)
            Engine.Pools.Park(piece);
        pieces.Clear();
    }

    /// <summary>Lays the first unit of the run: in the normal band, 2 units left of the runner, with coins only.</summary>
    public void spawnGroundStart()
    {
        float x = (playerOffset?.Position.X ?? 0f) - 2f;
        float y = Engine.Random.Range(normalGroundHieght, normalGroundHieght + 0.4f);
        Lay(new Vector2(x, y), spawnObstacles: false);
    }

    /// <summary>Lays a unit whose origin (the centre of its begin piece) is at world x = <paramref name="margin"/>.</summary>
    public void spawnGround(float margin) => Lay(new Vector2(margin, getRandomGroundHeight()), spawnObstacles: true);

    /// <summary>Draws the next height band (never elevated right after low) and a height inside it.</summary>
    public float getRandomGroundHeight()
    {
        GroundStat band = currentGroundStat == GroundStat.lowerGround
            ? (GroundStat)Engine.Random.Range(0, 2)
            : (GroundStat)Engine.Random.Range(0, 3);
        Log.Info(BandNames[(int)band]);
        currentGroundStat = band;
        return band switch
        {
            GroundStat.lowerGround => Engine.Random.Range(lowerGroundHeight, lowerGroundHeight + 1.5f),
            GroundStat.normalGround => Engine.Random.Range(normalGroundHieght, normalGroundHieght + 0.4f),
            _ => Engine.Random.Range(ElevatedGroundHieght, ElevatedGroundHieght + 1.5f),
        };
    }

    private void Lay(Vector2 position, bool spawnObstacles)
    {
        if (GroundPrefab is null)
        {
            Log.Error("the ground handler has no unit template");
            return;
        }
        int map = (int)Globals.CurrentEnvironment;
        if ((uint)map >= (uint)Grounds.Length)
        {
            Log.Error($"no ground sprites for map {map}");
            return;
        }
        // Units and their mid pieces come from the pools: a run lays hundreds, and only a few are in view.
        GameObject unit = Engine.Pools.Take(GroundPrefab, position, Transform);
        currentGround = unit;
        groundUnit? ground = unit.GetComponent<groundUnit>();
        if (ground is null)
        {
            Log.Error("the unit template carries no groundUnit");
            return;
        }
        ground.midPiece = GroundPrefab.Transform.Find("MidGround")?.GameObject;
        ground.init(Grounds[map], UnitLength, spawnObstacles);
    }
}
