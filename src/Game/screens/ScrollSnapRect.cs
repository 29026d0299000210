using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Tweening;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// A horizontal scroll view that always comes to rest with one item centred. The scroll range is cut
/// into one equal bin per item; released and slowed below <see cref="minSpeed"/>, the view settles on
/// the item of the bin it is in with a short linear slide. The arrows, the wheel, the arrow keys and a
/// gamepad's shoulder buttons and d-pad step one item. The two screen variants differ only in which
/// controller they tell, and when.
/// </summary>
public abstract class ScrollSnapRect : Component
{
    /// <summary>Seconds of the slide onto an item.</summary>
    public const float SnapSeconds = 0.2f;

    /// <summary>The highest index either carousel accepts.</summary>
    public const int MaxIndex = 6;

    public bool snapped = true;
    public ScrollRect? scroller;
    public Scrollbar? scroll;
    public float[] diffrences = [];
    public float minSpeed = 300f;
    public bool dragging;
    protected int _currentIndex;

    public int currentIndex
    {
        get => _currentIndex;
        set
        {
            _currentIndex = Math.Clamp(value, 0, MaxIndex);
            OnIndexWritten();
        }
    }

    /// <summary>True while the slide onto an item is running.</summary>
    public bool IsSnapping => Engine.Tweens.IsTweening(this);

    /// <summary>Finds the screen controller on the object tagged "GameController".</summary>
    protected abstract void FindController(GameObject controllerObject);

    /// <summary>A new index was written (the characters carousel tells the store at once).</summary>
    protected virtual void OnIndexWritten() { }

    /// <summary>The carousel came to rest on <see cref="currentIndex"/>.</summary>
    protected abstract void ReportSnapped();

    /// <summary>After the controller is known (the characters carousel reports its first item).</summary>
    protected virtual void OnStarted() { }

    protected override void Start()
    {
        if (Engine.Objects.FindWithTag("GameController") is { } controller)
            FindController(controller);
        scroll ??= GetComponent<Scrollbar>();
        OnStarted();
    }

    public void initDiffrences()
    {
        int n = diffrences.Length;
        if (n < 2)
        {
            if (n == 1)
                diffrences[0] = 0f;
            return;
        }
        float step = 1f / (n - 1);
        Log.Info(step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int k = 1; k < n; k++)
            diffrences[k] = k * step;
        diffrences[0] = 0f;
        diffrences[n - 1] = 1f;
    }

    public void onPress()
    {
        snapped = false;
        dragging = true;
        Engine.Tweens.KillAll(this);
    }

    public void onRelease() => dragging = false;

    public void Delayedsnap() => Invoke(nameof(snap), SnapSeconds);

    protected override void Update()
    {
        // The shoulder buttons turn the carousel wherever the focus is on its screen.
        InputState input = Engine.Input;
        if ((input.WasKeyPressed(Key.GamepadLeftShoulder) || input.WasKeyPressed(Key.GamepadRightShoulder)) && IsOnTopScreen())
        {
            if (input.WasKeyPressed(Key.GamepadLeftShoulder))
                SnapLeft();
            else
                SnapRight();
        }
        if (!dragging && !IsSnapping && MathF.Abs(scroller?.Velocity.X ?? 0f) < minSpeed)
            snap();
    }

    /// <summary>Settles on the item of the bin the scroll position is in.</summary>
    public void snap()
    {
        if (snapped || diffrences.Length == 0)
            return;
        dragging = true;
        int n = diffrences.Length;
        int index = Math.Clamp((int)((scroll?.Value ?? 0f) * n), 0, n - 1);
        currentIndex = index;
        StartSnap(index);
    }

    /// <summary>Slides to item <paramref name="index"/> without choosing it (the arrows have chosen it already).</summary>
    public void snap(int index)
    {
        dragging = true;
        StartSnap(index);
    }

    public void SnapRight()
    {
        if (currentIndex + 1 >= diffrences.Length)
            return;
        currentIndex = currentIndex + 1;
        snap(currentIndex);
    }

    public void SnapLeft()
    {
        if (currentIndex == 0)
            return;
        currentIndex = currentIndex - 1;
        snap(currentIndex);
    }

    /// <summary>A wheel notch steps one item: away from the player shows the next one.</summary>
    public void onWheel(PointerEventData e)
    {
        if (e.ScrollDelta > 0f)
            SnapRight();
        else if (e.ScrollDelta < 0f)
            SnapLeft();
    }

    /// <summary>A step asked for by the arrow keys or the d-pad on the focused view; false at an end, so the focus may move on.</summary>
    public bool Step(NavigationDirection direction)
    {
        int before = _currentIndex;
        if (direction == NavigationDirection.Left)
            SnapLeft();
        else if (direction == NavigationDirection.Right)
            SnapRight();
        return _currentIndex != before;
    }

    private bool IsOnTopScreen()
    {
        FocusScope? top = Engine.Ui.Navigation.TopScope;
        return top is null || GetComponentInParent<FocusScope>() == top;
    }

    private void StartSnap(int index)
    {
        if (index < 0 || index >= diffrences.Length)
            return;
        Engine.Tweens.KillAll(this);
        scroller?.StopMovement();
        float from = scroll?.Value ?? 0f;
        Engine.Tweens.Float(from, diffrences[index], SnapSeconds, updateScroll)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .SetUpdate(true)
            .OnComplete(snapComplete);
    }

    private void updateScroll(float value)
    {
        if (scroll is not null)
            scroll.Value = Math.Clamp(value, 0f, 1f);
    }

    private void snapComplete()
    {
        dragging = false;
        snapped = true;
        ReportSnapped();
    }
}

/// <summary>The store's character carousel owner: told the character in view.</summary>
public interface ICharacterCarouselOwner
{
    void changeSelectedPlayer(int index);
}

/// <summary>Map selection's carousel owner: told the map the carousel came to rest on.</summary>
public interface IMapCarouselOwner
{
    void changeSelectedLevel(int currentIndex);
}

/// <summary>The store's seven characters; the store hears of the index as soon as it is chosen and again when the slide ends.</summary>
public sealed class ScrollSnapRectCharacters : ScrollSnapRect
{
    public ICharacterCarouselOwner? levelManager;

    protected override void FindController(GameObject controllerObject) =>
        levelManager ??= controllerObject.GetComponent<ICharacterCarouselOwner>();

    protected override void OnStarted() => levelManager?.changeSelectedPlayer(_currentIndex);

    protected override void OnIndexWritten() => levelManager?.changeSelectedPlayer(_currentIndex);

    protected override void ReportSnapped() => levelManager?.changeSelectedPlayer(_currentIndex);
}

/// <summary>Map selection's six maps; the screen hears of the map once the slide has ended.</summary>
public sealed class ScrollSnapRectLevels : ScrollSnapRect
{
    public IMapCarouselOwner? levelManager;

    protected override void FindController(GameObject controllerObject) =>
        levelManager ??= controllerObject.GetComponent<IMapCarouselOwner>();

    protected override void ReportSnapped() => levelManager?.changeSelectedLevel(_currentIndex);
}

/// <summary>
/// Makes a carousel's view a stop of the keyboard and gamepad focus: left and right (arrow keys, d-pad,
/// stick) turn the carousel instead of moving the focus, until it reaches an end.
/// </summary>
public sealed class SnapCarouselFocus : Selectable
{
    public ScrollSnapRect? carousel;

    protected override bool OnNavigate(NavigationDirection direction) =>
        direction is NavigationDirection.Left or NavigationDirection.Right && carousel is not null && carousel.Step(direction);
}
