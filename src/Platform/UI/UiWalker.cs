using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>What a UI walk carries down the hierarchy.</summary>
internal struct UiNodeState
{
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    public bool HasClip;

    /// <summary>Canvas-space (y-up) clip box when <see cref="HasClip"/>.</summary>
    public RectF Clip;
}

/// <summary>
/// Walks the active root canvases in draw order (hierarchy order within a canvas, parents before
/// children), laying out each rect transform on the way and folding canvas groups and masks into the
/// state. Draw and hit-test share it so they always agree on what is where. Allocation-free.
/// </summary>
internal abstract class UiWalker(UiSystem ui)
{
    protected UiSystem Ui { get; } = ui;

    protected void WalkAll()
    {
        List<Canvas> canvases = Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                continue;
            Transform? parent = canvas.Transform.Parent;
            Matrix3x2 parentWorld = parent is null ? Matrix3x2.Identity : parent.LocalToWorld;
            var state = new UiNodeState { Alpha = 1f, Interactable = true, BlocksRaycasts = true };
            WalkNode(canvas.GameObject, parentWorld, default, state);
        }
    }

    /// <summary>Called for each active node after layout; false skips its children.</summary>
    protected abstract bool Visit(GameObject obj, in Matrix3x2 world, in RectF rect, in UiNodeState state, bool masks);

    /// <summary>Called after a visited node's children.</summary>
    protected virtual void Leave(GameObject obj, in Matrix3x2 world, in RectF rect, in UiNodeState state, bool masks) { }

    private void WalkNode(GameObject obj, in Matrix3x2 parentWorld, in RectF parentRect, UiNodeState state)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        List<Component> components = obj.ComponentList;
        RectTransform? rt = null;
        bool masks = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case CanvasGroup { Enabled: true } group:
                    state.Alpha *= group.Alpha;
                    state.Interactable &= group.Interactable;
                    state.BlocksRaycasts &= group.BlocksRaycasts;
                    break;
                case RectMask { Enabled: true }:
                    masks = true;
                    break;
            }
        }
        RectF rect = rt?.LayoutIn(parentRect) ?? default;
        Matrix3x2 world = UiGeometry.LocalMatrix(obj.Transform) * parentWorld;
        if (masks)
        {
            RectF box = UiGeometry.Bounds(world, rect);
            state.Clip = state.HasClip ? UiGeometry.Intersect(state.Clip, box) : box;
            state.HasClip = true;
        }
        if (!Visit(obj, world, rect, state, masks))
            return;
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            WalkNode(children[i].GameObject, world, rect, state);
        Leave(obj, world, rect, state, masks);
    }
}
