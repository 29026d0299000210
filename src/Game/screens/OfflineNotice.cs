using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Screens;

/// <summary>
/// The small "offline — progress kept on this device" notice: shown while a run waits on this device for
/// the cloud, hidden as soon as the cloud has every run. Follows the cloud controller's state.
/// </summary>
public sealed class OfflineNotice : Component
{
    /// <summary>The notice's text, its word-table key.</summary>
    public const string Word = "offline — progress kept on this device";

    /// <summary>The cloud controller followed; none (a game without the cloud) keeps the notice hidden (scene).</summary>
    public FirebaseController? controller;

    /// <summary>The panel shown and hidden, a child of this object (scene).</summary>
    public GameObject? panel;

    /// <summary>The notice's label (scene).</summary>
    public Text? label;

    /// <summary>True while the notice is up.</summary>
    public bool IsShown => panel is { ActiveSelf: true };

    protected override void OnEnable()
    {
        if (controller is not null)
            controller.OfflineProgressChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (controller is not null)
            controller.OfflineProgressChanged -= Refresh;
    }

    private void Refresh()
    {
        if (IsDestroyed)
            return;
        bool waiting = controller is { IsDestroyed: false, OfflineProgressPending: true };
        if (label is not null)
            label.Value = strings.getWord(Word);
        panel?.SetActive(waiting);
    }
}
