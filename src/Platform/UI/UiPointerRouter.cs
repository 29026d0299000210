/*
 * Follows one press across frames. Process hit-tests the pointer, publishes the result on the UI
 * system, then runs Press, Hold and Release as the button goes down, stays down and comes up.
 * Press picks the down, click and drag targets once, and the later steps send to those stored
 * objects rather than to whatever lies under the pointer by then. FindTarget chooses an object and
 * Send delivers to its components. The events share one data object, so Process fills it before
 * anything is sent.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Turns the pointer's state into widget events, once per frame. Each event goes to the handlers on
/// the nearest object, from the hit graphic upwards, that take it. A press that turns into a drag
/// stops being a press of the pressed widget (a button inside a scroll view does not click when the
/// view is dragged). A click needs the release over the widget that was pressed.
/// </summary>
internal sealed class UiPointerRouter(UiSystem ui, UiRaycaster raycaster)
{
    private readonly PointerEventData _data = new();
    private GameObject? _enterTarget;
    private GameObject? _downTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private bool _pressActive;
    private bool _dragging;
    private bool _eligibleForClick;
    private Vector2 _lastPosition;
    private bool _hasLast;

    public void Process(InputState input)
    {
        Vector2 p = ui.ScreenToCanvas(input.PointerPosition);
        Graphic? hit = raycaster.Raycast(p);
        GameObject? hitObj = hit?.GameObject;
        ui.HoveredGraphic = hit;
        ui.IsPointerOverUi = hit is not null;
        ui.PointerCanvasPosition = p;
        _data.Position = p;
        // The first frame has no earlier position, so its delta is zero instead of a jump from the
        // origin.
        _data.Delta = _hasLast ? p - _lastPosition : Vector2.Zero;
        _data.Hovered = hit;
        _data.ScrollDelta = 0f;
        _lastPosition = p;
        _hasLast = true;

        // Taking either kind is enough to become the hover target; Send drops the kind it does not
        // take. Moving between two children of one handler finds the same target, so nothing is
        // sent.
        GameObject? enter = FindTarget(hitObj, PointerEvents.Enter | PointerEvents.Exit);
        if (enter != _enterTarget)
        {
            GameObject? old = _enterTarget;
            _enterTarget = enter;
            Send(old, PointerEvents.Exit);
            Send(enter, PointerEvents.Enter);
        }

        if (input.PointerPressedThisFrame)
            Press(p, hitObj);
        else if (_pressActive && input.PointerHeld)
            Hold(p);

        // Tested after the press, not as its alternative, so a tap that goes down and up within
        // one frame still gets both Down and Up.
        if (_pressActive && !input.PointerHeld)
            Release(hitObj);

        if (input.ScrollDelta != 0f)
        {
            _data.ScrollDelta = input.ScrollDelta;
            Send(FindTarget(hitObj, PointerEvents.Scroll), PointerEvents.Scroll);
        }
    }

    private void Press(Vector2 p, GameObject? hitObj)
    {
        _pressActive = true;
        _dragging = false;
        _eligibleForClick = true;
        _data.PressPosition = p;
        _data.IsDragging = false;
        ui.IsPressCapturedByUi = hitObj is not null;
        _downTarget = FindTarget(hitObj, PointerEvents.Down);
        _clickTarget = FindTarget(hitObj, PointerEvents.Click);
        _dragTarget = FindTarget(hitObj, PointerEvents.BeginDrag | PointerEvents.Drag | PointerEvents.EndDrag);
        // A press anywhere but on the focused field ends its edit.
        if (ui.FocusedInput is { } focused && focused.GameObject != _downTarget && focused.GameObject != _clickTarget)
            ui.SetFocus(null);
        // Sent after the focus is cleared, so a handler that takes the focus here keeps it.
        Send(_downTarget, PointerEvents.Down);
        Send(_dragTarget, PointerEvents.InitializeDrag);
    }

    private void Hold(Vector2 p)
    {
        // Positions are in canvas units but the threshold is in window pixels, hence the scale: in
        // a window 720 pixels high it is 0.5, so 20 units of travel reach the default 10 pixels.
        if (!_dragging && _dragTarget is not null
            && Vector2.Distance(p, _data.PressPosition) * ui.CanvasScale >= ui.DragThresholdPixels)
        {
            _dragging = true;
            _data.IsDragging = true;
            Send(_dragTarget, PointerEvents.BeginDrag);
            if (_downTarget is not null && _downTarget != _dragTarget)
            {
                // The pressed widget gets its Up now, and clearing the target keeps Release from
                // sending a second one.
                Send(_downTarget, PointerEvents.Up);
                _downTarget = null;
            }
            if (_clickTarget != _dragTarget)
                _eligibleForClick = false;
        }
        if (_dragging && _data.Delta != Vector2.Zero)
            Send(_dragTarget, PointerEvents.Drag);
    }

    private void Release(GameObject? hitObj)
    {
        Send(_downTarget, PointerEvents.Up);
        // The search is repeated from the object now under the pointer, so pressing a button's
        // label and releasing on its icon still clicks.
        if (_eligibleForClick && _clickTarget is not null && FindTarget(hitObj, PointerEvents.Click) == _clickTarget)
            Send(_clickTarget, PointerEvents.Click);
        if (_dragging)
            Send(_dragTarget, PointerEvents.EndDrag);
        _pressActive = _dragging = _eligibleForClick = false;
        _data.IsDragging = false;
        _downTarget = _clickTarget = _dragTarget = null;
        ui.IsPressCapturedByUi = false;
    }

    /// <summary>
    /// Any one of the kinds is enough for a match. A null start, when nothing was hit, gives null.
    /// </summary>
    private static GameObject? FindTarget(GameObject? start, PointerEvents kinds)
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            List<Component> components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler h && (h.HandledEvents & kinds) != 0 && components[i].IsActiveAndEnabled)
                    return t.GameObject;
            }
        }
        return null;
    }

    private void Send(GameObject? target, PointerEvents kind)
    {
        // Targets are kept from earlier frames, so they may have been destroyed or switched off
        // since they were chosen.
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
            return;
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is not IPointerHandler h || (h.HandledEvents & kind) == 0 || !c.IsActiveAndEnabled)
                continue;
            // Caught per handler, so one that throws does not keep the event from the object's
            // other components.
            try
            {
                Dispatch(h, kind);
            }
            catch (Exception ex)
            {
                ui.Engine.ReportException(ex, c, $"pointer {kind}");
            }
        }
    }

    private void Dispatch(IPointerHandler h, PointerEvents kind)
    {
        switch (kind)
        {
            case PointerEvents.Enter: h.OnPointerEnter(_data); break;
            case PointerEvents.Exit: h.OnPointerExit(_data); break;
            case PointerEvents.Down: h.OnPointerDown(_data); break;
            case PointerEvents.Up: h.OnPointerUp(_data); break;
            case PointerEvents.Click: h.OnPointerClick(_data); break;
            case PointerEvents.InitializeDrag: h.OnInitializeDrag(_data); break;
            case PointerEvents.BeginDrag: h.OnBeginDrag(_data); break;
            case PointerEvents.Drag: h.OnDrag(_data); break;
            case PointerEvents.EndDrag: h.OnEndDrag(_data); break;
            case PointerEvents.Scroll: h.OnScroll(_data); break;
        }
    }
}
