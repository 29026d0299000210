/*
 * Hit-tests in one walk with the point held in a field, each match overwriting the one before it,
 * so no sorting or early exit is needed.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.UI;

/// <summary>Finds the topmost raycast target under a canvas point: the last one the draw order reaches.</summary>
internal sealed class UiRaycaster(UiSystem ui) : UiWalker(ui)
{
    private Vector2 _point;
    private Graphic? _hit;

    public Graphic? Raycast(Vector2 canvasPoint)
    {
        _point = canvasPoint;
        _hit = null;
        WalkAll();
        Graphic? hit = _hit;
        _hit = null;
        return hit;
    }

    protected override bool Visit(GameObject obj, in Matrix3x2 world, in RectF rect, in UiNodeState state, bool masks)
    {
        // False drops the whole subtree, so a child cannot opt back in.
        if (!state.BlocksRaycasts)
            return false;
        if (state.HasClip && !state.Clip.Contains(_point))
            return false;
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { RaycastTarget: true } graphic || !graphic.IsActiveAndEnabled)
                continue;
            // The point is taken into local space, so rotated elements are tested by their true
            // shape; a matrix scaled to zero has no inverse and takes no hit.
            if (Matrix3x2.Invert(world, out Matrix3x2 inverse) && rect.Contains(Vector2.Transform(_point, inverse)))
                _hit = graphic;
        }
        return true;
    }
}
