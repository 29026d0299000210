using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayUi;

namespace DisasterDash.Game.Scenes;

/// <summary>Places the offline notice on a screen's canvas: a dark strip with one line, hidden until a run waits.</summary>
public static class OfflineNoticeUi
{
    /// <summary>The strip's size in canvas units.</summary>
    public static readonly Vector2 Size = new(1240f, 104f);

    /// <summary>Where the run's HUD puts it: bottom centre, clear of the counters and the power-up menu.</summary>
    public static readonly Vector2 HudPosition = new(0f, 36f);

    private static readonly Color Amber = Color.FromBytes(0xFF, 0xD8, 0x7A);

    /// <summary>
    /// Builds the notice on <paramref name="canvas"/>, anchored and pivoted at <paramref name="anchor"/>, following
    /// the process's cloud controller (none: it never shows). Build it after the screen's panels and before its popups.
    /// </summary>
    public static OfflineNotice Build(GameContext ctx, GameObject canvas, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(canvas);
        UiArt ui = ctx.Art.Ui;
        GameObject holder = Place(canvas, "offline notice", anchor, position, Size);
        Image strip = Picture(holder, "panel", ui.PanelDark, Centre, Vector2.Zero, Size, sliced: true);
        strip.Color = new Color(1f, 1f, 1f, 0.88f);
        Text label = Label(strip.GameObject, "text", OfflineNotice.Word, Centre, new Vector2(0f, 3f), Size - new Vector2(60f, 20f), 50f, Amber);
        strip.GameObject.SetActive(false);
        return holder.AddComponent<OfflineNotice>(n =>
        {
            n.controller = canvas.Engine.Objects.FindObjectOfType<FirebaseController>();
            n.panel = strip.GameObject;
            n.label = label;
        });
    }
}
