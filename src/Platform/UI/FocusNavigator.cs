using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;

namespace DisasterDash.Platform.UI;

/// <summary>
/// The keyboard and gamepad focus of the UI. Tab and Shift+Tab walk the widgets of the top
/// <see cref="FocusScope"/> in tree order; the arrows, the d-pad and the stick move to the nearest widget
/// on screen in that direction (a held direction repeats); Enter, Space and the gamepad's A submit the
/// focused widget; the back key goes to the top scope's handler. A focused widget may take a move itself
/// (a carousel takes Left and Right). Without any scope, every canvas is one place.
/// </summary>
public sealed class FocusNavigator
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.12f;

    private readonly UiSystem _ui;
    private readonly List<FocusScope> _scopes = [];
    private readonly List<Selectable> _candidates = [];
    private Selectable? _focused;
    private FocusScope? _lastTop;
    private NavigationDirection? _heldDirection;
    private float _repeatTimer;

    internal FocusNavigator(UiSystem ui)
    {
        _ui = ui;
    }

    /// <summary>The widget with the focus, or null.</summary>
    public Selectable? Focused => _focused;

    /// <summary>The scope the focus stays in, or null when no scope is enabled.</summary>
    public FocusScope? TopScope => _scopes.Count == 0 ? null : _scopes[^1];

    /// <summary>Gives the focus to <paramref name="widget"/> (null: to nobody). An input field focused this way takes the typing too.</summary>
    public void Focus(Selectable? widget)
    {
        if (ReferenceEquals(widget, _focused))
            return;
        Selectable? old = _focused;
        _focused = widget;
        if (old is InputField oldField && _ui.FocusedInput == oldField)
            _ui.SetFocus(null);
        if (widget is InputField field && _ui.FocusedInput != field)
            _ui.SetFocus(field);
    }

    internal void Register(FocusScope scope)
    {
        _scopes.Remove(scope);
        _scopes.Add(scope);
    }

    internal void Unregister(FocusScope scope) => _scopes.Remove(scope);

    /// <summary>
    /// A pointer press on <paramref name="widget"/> makes it the focused one when the keyboard could reach
    /// it (navigable, usable, inside the top scope), so the ring and the next arrow start from where the
    /// player pointed.
    /// </summary>
    internal void FollowPointer(Selectable widget)
    {
        if (IsUsable(widget) && IsInside(widget, TopScope))
            Focus(widget);
    }

    /// <summary>A press on an input field takes the focus with it, so Tab goes on from there; an ended edit keeps it.</summary>
    internal void FollowTyping(InputField? field)
    {
        if (field is not null)
            _focused = field;
    }

    /// <summary>One frame of keyboard and gamepad navigation; <paramref name="wasEditing"/> says typing owned the keys this frame.</summary>
    internal void Process(InputState input, float unscaledDelta, bool wasEditing)
    {
        FocusScope? top = TopScope;
        if (!ReferenceEquals(top, _lastTop))
            ChangeTop(top);
        if (_focused is { } focused && (!IsUsable(focused) || !IsInside(focused, top)))
            Focus(Fallback(top));

        if (input.BackKeyWentDown && !input.BackHandled && top is { WantsBack: true })
        {
            input.BackHandled = true;
            top.RaiseBack();
            return;
        }

        if (Direction(input, unscaledDelta) is { } direction)
        {
            if (_focused is null || !_focused.OnNavigate(direction))
                Move(direction, top);
            return;
        }

        bool submit = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.GamepadA)
            || (!wasEditing && input.WasKeyPressed(Key.Space));
        if (submit && !wasEditing && _focused is { } target)
            target.OnSubmit();
    }

    private void ChangeTop(FocusScope? top)
    {
        if (_lastTop is { IsDestroyed: false } below && _scopes.Contains(below))
            below.Remembered = _focused;
        _lastTop = top;
        Selectable? next = top?.Remembered;
        Focus(next is not null && IsUsable(next) && IsInside(next, top) ? next : Fallback(top));
    }

    // Where the focus goes when the widget it was on (or would come back to) went away or off: the
    // scope's first widget, so a keyboard player is never left with nothing to press.
    private static Selectable? Fallback(FocusScope? top) =>
        top?.DefaultSelection is { } first && IsUsable(first) && IsInside(first, top) ? first : null;

    private NavigationDirection? Direction(InputState input, float dt)
    {
        if (input.WasKeyPressed(Key.Tab))
            return input.IsKeyHeld(Key.Shift) ? NavigationDirection.Previous : NavigationDirection.Next;
        NavigationDirection? held = HeldDirection(input, out bool pressedNow);
        if (held is null)
        {
            _heldDirection = null;
            return null;
        }
        if (pressedNow || held != _heldDirection)
        {
            _heldDirection = held;
            _repeatTimer = RepeatDelay;
            return held;
        }
        _repeatTimer -= dt;
        if (_repeatTimer > 0f)
            return null;
        _repeatTimer += RepeatInterval;
        return held;
    }

    private static NavigationDirection? HeldDirection(InputState input, out bool pressedNow)
    {
        pressedNow = false;
        for (int i = 0; i < 4; i++)
        {
            var direction = (NavigationDirection)i;
            (Key key, Key pad) = direction switch
            {
                NavigationDirection.Up => (Key.Up, Key.GamepadUp),
                NavigationDirection.Down => (Key.Down, Key.GamepadDown),
                NavigationDirection.Left => (Key.Left, Key.GamepadLeft),
                _ => (Key.Right, Key.GamepadRight),
            };
            if (input.IsKeyHeld(key) || input.IsKeyHeld(pad))
            {
                pressedNow = input.WasKeyPressed(key) || input.WasKeyPressed(pad);
                return direction;
            }
        }
        return null;
    }

    private void Move(NavigationDirection direction, FocusScope? top)
    {
        Collect(top);
        if (_candidates.Count == 0)
            return;
        Selectable? current = _focused;
        if (current is null)
        {
            // The first press only shows where the focus is.
            Selectable? preferred = top?.DefaultSelection;
            Focus(preferred is not null && _candidates.Contains(preferred) ? preferred : _candidates[0]);
        }
        else if (direction is NavigationDirection.Next or NavigationDirection.Previous)
        {
            int index = _candidates.IndexOf(current);
            int step = direction == NavigationDirection.Next ? 1 : -1;
            int next = index < 0 ? 0 : (index + step + _candidates.Count) % _candidates.Count;
            Focus(_candidates[next]);
        }
        else if (Nearest(current, direction) is { } nearest)
        {
            Focus(nearest);
        }
        _candidates.Clear();
    }

    // The closest widget whose centre lies ahead in the direction; sideways distance counts double,
    // so a move goes along a row or a column before it jumps across.
    private Selectable? Nearest(Selectable from, NavigationDirection direction)
    {
        Vector2 axis = direction switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Vector2 origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Selectable candidate = _candidates[i];
            if (ReferenceEquals(candidate, from))
                continue;
            Vector2 offset = Centre(candidate) - origin;
            float along = Vector2.Dot(offset, axis);
            if (along <= 1f)
                continue;
            float across = MathF.Abs(offset.X * axis.Y - offset.Y * axis.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    private static Vector2 Centre(Selectable widget) =>
        widget.GetComponent<RectTransform>() is { } rt ? rt.CanvasRect.Center : Vector2.Zero;

    private void Collect(FocusScope? top)
    {
        _candidates.Clear();
        if (top is not null)
        {
            CollectUnder(top.GameObject);
            return;
        }
        List<Canvas> canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled && canvases[i].IsRootCanvas)
                CollectUnder(canvases[i].GameObject);
        }
    }

    private void CollectUnder(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable selectable && IsUsable(selectable))
                _candidates.Add(selectable);
        }
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectUnder(children[i].GameObject);
    }

    private static bool IsUsable(Selectable widget) => !widget.IsDestroyed && widget.IsNavigable && widget.IsInteractable();

    private static bool IsInside(Selectable widget, FocusScope? scope)
    {
        if (scope is null)
            return true;
        for (Transform? t = widget.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, scope.GameObject))
                return true;
        }
        return false;
    }
}
