using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The busy indicator: a turning wheel over a dim that takes every tap, the focus and the back key
/// while a call is out. Whoever shows it hides it on the outcome or on a time-out of its own.
/// </summary>
public sealed class LoadingPopup : Popup
{
    /// <summary>Turns while the popup is up.</summary>
    public Transform? Wheel { get; set; }

    public float DegreesPerSecond { get; set; } = -300f;

    public void Show(string? text = null) => Open(text ?? "");

    protected override void Update()
    {
        if (Wheel is { } wheel)
            wheel.LocalRotation = (wheel.LocalRotation + DegreesPerSecond * Engine.Time.UnscaledDeltaTime) % 360f;
    }
}
