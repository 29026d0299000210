using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>A message with an "ok" button (results, errors); the back key closes it too.</summary>
public sealed class MessagePopup : Popup
{
    private Action? _onClosed;

    public Button? OkButton { get; set; }

    /// <summary>Shows <paramref name="message"/>; <paramref name="onClosed"/> runs once when the player closes it.</summary>
    public void Show(string message, Action? onClosed = null)
    {
        _onClosed = onClosed;
        Open(message);
    }

    /// <summary>The "ok" button and the back key.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        Hide();
        Action? then = _onClosed;
        _onClosed = null;
        then?.Invoke();
    }
}
