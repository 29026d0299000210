using DisasterDash.Platform.Core;
using DisasterDash.Platform.Tweening;

namespace DisasterDash.Game.Disasters;

/// <summary>
/// Raises a body of water with a bounce, keeps it up for a while with bubbles on the runner, and lets
/// it sink again; each flood owns its own water until the water is gone. The water and the bubbles
/// come from the pools and go back to them.
/// </summary>
public sealed class Flood : NaturalDisaster
{
    /// <summary>The water body: tagged "water", placed below the view in the anchor's space.</summary>
    public GameObject? floodPrefab;

    /// <summary>The bubble effect put on the runner once the water is up.</summary>
    public GameObject? bubblesPerfab;

    /// <summary>The water is created under it and rises to its height.</summary>
    public Transform? anchor;

    /// <summary>Seconds for the rise, and again for the fall.</summary>
    public float moveTime;

    /// <summary>Seconds the water stays up.</summary>
    public float activeTime;

    // Floods last the same time, so the waters sink in the order they rose.
    private readonly Queue<GameObject> _waters = new(2);
    // Made once for this flood and kept when the run scene is made anew; a copy of the flood makes its own.
    [KeptInPlace] private Action? _addBubbles;
    [KeptInPlace] private Action? _sunk;

    protected override void Awake()
    {
        if (_sunk?.Target == this)
            return;
        _addBubbles = AddBubbles;
        _sunk = Sunk;
    }

    // One water and one lot of bubbles are made while the scene loads, so the run's first flood makes nothing.
    protected override void Start()
    {
        if (floodPrefab is not null)
            Engine.Pools.Prewarm(floodPrefab, 1, anchor);
        // The bubbles wait on the runner, where they are shown.
        if (bubblesPerfab is not null)
            Engine.Pools.Prewarm(bubblesPerfab, 1, Engine.Objects.FindWithTag("Player")?.Transform ?? Transform);
    }

    public override void Hit()
    {
        if (floodPrefab is null)
            return;
        GameObject water = Engine.Pools.Take(floodPrefab, anchor);
        _waters.Enqueue(water);
        float lowY = water.Transform.Position.Y;
        water.Transform.TweenLocalPositionY(0f, moveTime).SetEase(Ease.InBounce).OnComplete(_addBubbles!);
        water.Transform.TweenPositionY(lowY, moveTime).SetEase(Ease.OutBounce).SetDelay(moveTime + activeTime)
            .OnComplete(_sunk!);
    }

    private void Sunk()
    {
        if (_waters.TryDequeue(out GameObject? water))
            Engine.Pools.Park(water);
    }

    private void AddBubbles()
    {
        if (bubblesPerfab is null || Engine.Objects.FindWithTag("Player") is not { } runner)
            return;
        Engine.Pools.Take(bubblesPerfab, runner.Transform);
    }
}
