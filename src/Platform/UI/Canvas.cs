using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.UI;

/// <summary>
/// The root of a UI tree drawn over the world (screen-space overlay). Its rect always covers the
/// whole canvas; canvases draw in <see cref="SortingOrder"/>, later ones on top. A canvas nested inside
/// another is drawn as part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    internal long Sequence;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (IsEnabledAndActiveForUi)
                Engine.Ui.MarkCanvasOrderDirty();
        }
    }

    /// <summary>The canvas's own rect transform (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>No canvas above it in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    internal bool IsEnabledAndActiveForUi { get; private set; }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        IsEnabledAndActiveForUi = true;
        Engine.Ui.Register(this);
    }

    protected override void OnDisable()
    {
        IsEnabledAndActiveForUi = false;
        Engine.Ui.Unregister(this);
    }

    protected override void OnCloned() => IsEnabledAndActiveForUi = false;
}
