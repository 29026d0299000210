/*
 * Show stores a question's two callbacks and opens it; Answer hides it and runs the chosen one, if
 * given.
 */
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>A question with "yes" and "no"; the back key answers no.</summary>
public sealed class ConfirmPopup : Popup
{
    private Action? _onYes;
    private Action? _onNo;

    public Button? YesButton { get; set; }

    public Button? NoButton { get; set; }

    public void Show(string message, Action onYes, Action? onNo = null)
    {
        (_onYes, _onNo) = (onYes, onNo);
        Open(message);
    }

    public void Answer(bool yes)
    {
        if (!IsOpen)
            return;
        Hide();
        // Picked and cleared before the call, so a callback that calls Show again keeps its new
        // pair.
        Action? then = yes ? _onYes : _onNo;
        (_onYes, _onNo) = (null, null);
        then?.Invoke();
    }
}
