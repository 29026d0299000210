using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.World.Scenery;

/// <summary>
/// Builds the current map's stack of scenery layers under itself and keeps the run's distance: the
/// progress in world units of run-speed travel and the score of ten points a unit.
/// </summary>
public sealed class ParallexSpriteAssigner : Component
{
    /// <summary>The group in use, chosen when the stack is built.</summary>
    public ParallexGroup? ParallexLayer;

    /// <summary>One group per map, by <see cref="background"/> value.</summary>
    public ParallexGroup[] ParallexLayers = [];

    /// <summary>The layer template: a sprite renderer, a <see cref="Parallex"/> and, as first child, the copy to its right.</summary>
    public GameObject? instance;

    /// <summary>Build the stack when first enabled.</summary>
    public bool initOnStart = true;

    /// <summary>The distance score, always ten times the progress.</summary>
    public float _score;

    private float _progress;
    private bool _enabledOnce;
    // The group the stack under it was built for, and whether its nearest layer got colliders.
    private ParallexGroup? _stackOf;
    private bool _stackColliders;

    /// <summary>Distance travelled in world units; writing it sets the score to ten times the value.</summary>
    public float progress
    {
        get => _progress;
        set
        {
            _score = value * 10f;
            _progress = value;
        }
    }

    /// <summary>
    /// Rebuilds the stack for the current map; with <paramref name="addCollider"/> the nearest layer gets
    /// colliders. A stack already built for that group, as asked, stays as it is.
    /// </summary>
    public void initLayers(bool addCollider)
    {
        ParallexLayer = PickGroup();
        if (ParallexLayer is not null && ParallexLayer == _stackOf && addCollider == _stackColliders
            && Transform.ChildCount == ParallexLayer.layers.Length)
            return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            DestroyImmediate(Transform.GetChild(i).GameObject);
        BuildStack(addCollider);
    }

    protected override void OnEnable()
    {
        if (_enabledOnce)
            return;
        _enabledOnce = true;
        if (!initOnStart)
            return;
        ParallexLayer = PickGroup();
        BuildStack(addCollider: false);
    }

    protected override void Update()
    {
        _progress += Time.DeltaTime * Globals.gameplaySpeed;
        _score = _progress * 10f;
    }

    private ParallexGroup? PickGroup()
    {
        int map = (int)Globals.CurrentEnvironment;
        return map >= 0 && map < ParallexLayers.Length ? ParallexLayers[map] : null;
    }

    private void BuildStack(bool addCollider)
    {
        _stackOf = null;
        if (ParallexLayer is null || instance is null)
            return;
        (_stackOf, _stackColliders) = (ParallexLayer, addCollider);
        Sprite[] sprites = ParallexLayer.layers;
        for (int i = 0; i < sprites.Length; i++)
        {
            GameObject layer = Engine.Instantiate(instance, Transform);
            SpriteRenderer? copy = layer.Transform.ChildCount > 0 ? layer.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null;
            if (layer.GetComponent<SpriteRenderer>() is { } renderer)
                renderer.Sprite = sprites[i];
            if (copy is not null)
                copy.Sprite = sprites[i];
            if (addCollider && i == sprites.Length - 1)
            {
                AddOutline(layer, sprites[i]);
                if (copy is not null)
                    AddOutline(copy.GameObject, sprites[i]);
            }
        }
    }

    private static void AddOutline(GameObject obj, Sprite sprite)
    {
        System.Numerics.Vector2[] outline = sprite.GetOutlineOrBounds();
        obj.AddComponent<PolygonCollider2D>(c => c.Points = outline);
    }
}
