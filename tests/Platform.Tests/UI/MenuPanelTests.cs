/*
 * Checks how a MenuPanel shows and hides itself: its scale, its CanvasGroup's alpha and
 * interactability, its active state and its events. NewPopup builds a panel that starts active or
 * inactive, and Run steps the engine through the animation. IsShown changes as soon as Show or
 * Hide is called, while the visible state follows over frames.
 */
using System.Numerics;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.UI;
using static DisasterDash.Platform.Tests.UI.UiTestKit;

namespace DisasterDash.Platform.Tests.UI;

public class MenuPanelTests
{
    /// <summary>
    /// The scale of 1.5 is set before MenuPanel is added, and it differs from 1 so that a panel
    /// coming to rest at scale one would fail.
    /// </summary>
    private static (Engine, MenuPanel) NewPopup(bool active)
    {
        Engine engine = NewEngine();
        Canvas canvas = NewCanvas(engine);
        RectTransform popup = Box(canvas, "popup", Vector2.Zero, new Vector2(1200f, 800f));
        popup.Transform.LocalScale = new Vector2(1.5f, 1.5f);
        MenuPanel panel = popup.GameObject.AddComponent<MenuPanel>();
        popup.GameObject.SetActive(active);
        return (engine, panel);
    }

    /// <summary>
    /// Rounds before the cast, since a float quotient just below a whole number would otherwise
    /// lose a frame.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            engine.Step(Frame);
    }

    [Fact]
    public void ShowPopsThePanelInToItsOwnScaleEvenWhenTimeStands()
    {
        var (engine, panel) = NewPopup(active: false);
        int shown = 0;
        panel.Shown += () => shown++;
        // With the time scale at zero, the animation can finish only if it runs on unscaled time.
        engine.Time.TimeScale = 0f;
        Assert.False(panel.IsShown);
        panel.Show();
        Assert.True(panel.GameObject.ActiveSelf && panel.IsShown);
        CanvasGroup group = panel.GetComponent<CanvasGroup>()!;
        Run(engine, 0.1f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Run(engine, panel.ShowDuration);
        Assert.Equal(new Vector2(1.5f, 1.5f), panel.Transform.LocalScale);
        Assert.Equal((1f, 1), (group.Alpha, shown));
    }

    [Fact]
    public void HideLocksThePanelThenDeactivatesItAtRest()
    {
        var (engine, panel) = NewPopup(active: true);
        int hidden = 0;
        panel.Hidden += () => hidden++;
        Assert.True(panel.IsShown);
        panel.Hide();
        Assert.False(panel.IsShown);
        CanvasGroup group = panel.GetComponent<CanvasGroup>()!;
        Assert.False(group.Interactable);
        // Stops one frame short of the end, so the next frame pins the moment of deactivation.
        Run(engine, panel.HideDuration - Frame);
        Assert.True(panel.GameObject.ActiveSelf);
        Run(engine, Frame);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1, hidden);
        Assert.Equal(new Vector2(1.5f, 1.5f), panel.Transform.LocalScale);
        // The group is restored once hidden, ready for the next Show. Hiding again raises no
        // second event.
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
        panel.Hide();
        Run(engine, 1f);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void ShowDuringAHideTurnsBackAndStaysShown()
    {
        var (engine, panel) = NewPopup(active: true);
        panel.Hide();
        Run(engine, 0.1f);
        panel.Show();
        // Gives a leftover hide the time to switch the panel off, which the active check would
        // catch.
        Run(engine, 1f);
        Assert.True(panel.GameObject.ActiveSelf && panel.IsShown);
        Assert.Equal(new Vector2(1.5f, 1.5f), panel.Transform.LocalScale);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
    }
}
