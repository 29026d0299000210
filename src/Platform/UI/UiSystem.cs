using System.Numerics;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.UI;

/// <summary>
/// The UI layer of one engine. Every canvas is 1440 reference units high and as wide as the window's
/// aspect makes it (2960 on the phone's 18.5:9 screen, 2560 at 16:9): the scale follows the window
/// height. Canvas space is y-up with the origin at the bottom-left, like the world; painters get
/// y-down rectangles (see <see cref="IUiPainter"/>). Each frame, before the updates,
/// <see cref="ProcessInput"/> hit-tests the pointer and sends press, release, click, drag, wheel and
/// enter/exit events to the widgets, feeds typed text to the focused input field, and moves the
/// keyboard and gamepad focus (<see cref="Navigation"/>).
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 2960f;
    public const float ReferenceHeight = 1440f;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly UiRaycaster _raycaster;
    private readonly UiPointerRouter _router;
    private readonly UiRenderer _renderer;
    private long _canvasSequence;
    private bool _canvasesDirty;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        _raycaster = new UiRaycaster(this);
        _router = new UiPointerRouter(this, _raycaster);
        _renderer = new UiRenderer(this);
        Navigation = new FocusNavigator(this);
    }

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Navigation { get; }

    public Engine Engine => _engine;

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale => _engine.Host.ScreenHeight <= 0 ? 1f : _engine.Host.ScreenHeight / ReferenceHeight;

    /// <summary>Canvas width in reference units for the current window.</summary>
    public float CanvasWidth => _engine.Host.ScreenHeight <= 0 ? ReferenceWidth : ReferenceHeight * _engine.ScreenAspect;

    public float CanvasHeight => ReferenceHeight;

    public Vector2 CanvasSize => new(CanvasWidth, CanvasHeight);

    /// <summary>Measures text for wrapping, best fit and carets; the desktop host installs its font measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    /// <summary>The pointer is over a raycast target this frame (a tap here belongs to the UI, not the game).</summary>
    public bool IsPointerOverUi { get; internal set; }

    /// <summary>The pointer went down over a raycast target and is still held.</summary>
    public bool IsPressCapturedByUi { get; internal set; }

    /// <summary>The pointer position in canvas units (y-up) this frame.</summary>
    public Vector2 PointerCanvasPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame, if any.</summary>
    public Graphic? HoveredGraphic { get; internal set; }

    /// <summary>The input field receiving typed text, if any.</summary>
    public InputField? FocusedInput { get; private set; }

    /// <summary>Pointer travel in window pixels before a press becomes a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>Enabled canvases in draw order (sorting order, then enable order).</summary>
    internal List<Canvas> Canvases
    {
        get
        {
            if (_canvasesDirty)
                SortCanvases();
            return _canvases;
        }
    }

    /// <summary>Converts a window pixel position (origin top-left) to canvas units (origin bottom-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels)
    {
        float scale = CanvasScale;
        return new Vector2(pixels.X / scale, CanvasHeight - pixels.Y / scale);
    }

    /// <summary>Converts canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float scale = CanvasScale;
        return new Vector2(canvas.X * scale, (CanvasHeight - canvas.Y) * scale);
    }

    /// <summary>Draws every active root canvas, in order, through <paramref name="painter"/>.</summary>
    public void Render(IUiPainter painter) => _renderer.Draw(painter);

    /// <summary>The topmost raycast target at a canvas position, or null.</summary>
    public Graphic? Raycast(Vector2 canvasPosition) => _raycaster.Raycast(canvasPosition);

    /// <summary>Gives typed text to <paramref name="field"/> (null: to nobody); the field losing focus ends its edit.</summary>
    public void SetFocus(InputField? field)
    {
        if (FocusedInput == field)
            return;
        InputField? old = FocusedInput;
        FocusedInput = field;
        old?.OnFocusLost();
        field?.OnFocusGained();
        Navigation.FollowTyping(field);
    }

    internal void ProcessInput()
    {
        if (FocusedInput is { } focused && !focused.IsActiveAndEnabled)
            SetFocus(null);
        _router.Process(_engine.Input);
        bool editing = FocusedInput is not null;
        FocusedInput?.ProcessTyping(_engine.Input, _engine.Time.UnscaledDeltaTime);
        Navigation.Process(_engine.Input, _engine.Time.UnscaledDeltaTime, editing);
    }

    internal void Register(Canvas canvas)
    {
        canvas.Sequence = _canvasSequence++;
        _canvases.Add(canvas);
        _canvasesDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => _canvasesDirty = true;

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _canvasesDirty = false;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);
}
