using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.UI;

/// <summary>
/// Marks a screen or a popup as one place for the keyboard and gamepad focus. The most recently enabled
/// active scope is on top: the focus moves only among its widgets, it takes the back key first, and
/// when it comes on top its <see cref="DefaultSelection"/> (or the widget it last had) is focused.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The widget focused when the scope comes on top for the first time.</summary>
    public Selectable? DefaultSelection { get; set; }

    /// <summary>The widget that had the focus when another scope went over this one.</summary>
    internal Selectable? Remembered { get; set; }

    /// <summary>Raised when this scope is on top and the back key goes down; the key then counts as taken for the frame.</summary>
    public event Action? BackPressed;

    internal bool WantsBack => BackPressed is not null;

    internal void RaiseBack() => BackPressed?.Invoke();

    protected override void OnEnable() => Engine.Ui.Navigation.Register(this);

    protected override void OnDisable() => Engine.Ui.Navigation.Unregister(this);
}
