using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// What every popup of the game shares: a dim over the screen that keeps taps off what lies behind,
/// a card with a message, its own focus scope (so the keyboard and gamepad stay inside while it is up),
/// and the pop-in and pop-out of its menu panel. The builder in the popup kit sets the parts.
/// </summary>
public abstract class Popup : Component
{
    public MenuPanel? Panel { get; set; }

    public FocusScope? Scope { get; set; }

    /// <summary>The label the message goes into.</summary>
    public Text? Message { get; set; }

    /// <summary>Between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsOpen => Panel?.IsShown == true && GameObject.ActiveSelf;

    /// <summary>Closes the popup with its animation.</summary>
    public void Hide() => Panel?.Hide();

    protected void Open(string message)
    {
        if (Message is { } label)
            label.Value = message;
        // Drawn over everything built after it, too.
        Transform.SetAsLastSibling();
        Panel?.Show();
    }
}
