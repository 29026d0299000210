/*
 * Puts each shared popup on a bare canvas and checks which keys it answers, where the focus goes
 * and what still reaches the screen behind it. The nested Screen supplies the engine and canvas,
 * and counts the back presses that get through to the canvas's own focus scope. The tests show a
 * popup, step frames so it can open, press keys and then compare that count with the popup's state
 * and callbacks.
 */
using DisasterDash.Game.Art;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The popups every screen shares: what the player can do with them and what they keep from the screen behind.</summary>
public sealed class PopupKitTests
{
    private const float Frame = 1f / 60f;

    private sealed class Screen
    {
        public Screen()
        {
            Engine = new Engine(1, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
            Canvas = new GameObject(Engine, "Canvas");
            Canvas.AddComponent<RectTransform>();
            Canvas.AddComponent<Canvas>();
            // Stands for the screen's own back action: a count of zero after Escape means the
            // popup on top kept the key.
            Canvas.AddComponent<FocusScope>().BackPressed += () => ScreenBacks++;
        }

        public Engine Engine { get; }
        public GameObject Canvas { get; }
        public int ScreenBacks { get; private set; }

        public void Steps(int frames)
        {
            for (int i = 0; i < frames; i++)
                Engine.Step(Frame);
        }

        /// <summary>
        /// Holds the key for one frame, then runs 30 more, half a second, so that a popup's closing
        /// is over before the caller checks it.
        /// </summary>
        public void Press(Key key)
        {
            Engine.Input.SetKey(key, true);
            Engine.Step(Frame);
            Engine.Input.SetKey(key, false);
            Steps(30);
        }
    }

    [Fact]
    public void A_message_closes_with_ok_or_back_and_tells_its_caller_once()
    {
        var screen = new Screen();
        MessagePopup popup = PopupKit.Message(ArtLibrary.Shared.Ui, screen.Canvas);
        int closed = 0;
        popup.Show("Something went wrong", () => closed++);
        screen.Steps(30);
        Assert.True(popup.IsOpen);
        Assert.Equal("Something went wrong", popup.Message!.Value);
        Assert.Same(popup.OkButton, screen.Engine.Ui.Navigation.Focused);

        screen.Press(Key.Escape);
        Assert.False(popup.IsOpen);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal((1, 0), (closed, screen.ScreenBacks));

        // Shown without a callback this time. The count must stay at 1, which proves that the
        // first caller's callback is not kept and called again.
        popup.Show("again");
        screen.Steps(30);
        screen.Press(Key.Enter);
        Assert.Equal((false, 1), (popup.IsOpen, closed));
        // With the popup closed the same key now reaches the screen, so the popup has given the
        // back key up again.
        screen.Press(Key.Escape);
        Assert.Equal(1, screen.ScreenBacks);
    }

    [Theory]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.GamepadB, false)]
    [InlineData(Key.Enter, false)] // the focus starts on "no"
    public void A_question_answers_no_to_back_and_to_its_first_focus(Key key, bool expectYes)
    {
        var screen = new Screen();
        ConfirmPopup popup = PopupKit.Confirm(ArtLibrary.Shared.Ui, screen.Canvas);
        var answers = new List<bool>();
        popup.Show("Exit ?", () => answers.Add(true), () => answers.Add(false));
        screen.Steps(30);
        screen.Press(key);
        // Comparing the whole list also catches a double answer, which would give two entries.
        Assert.Equal([expectYes], answers);
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void The_busy_indicator_turns_and_keeps_the_back_key_and_the_focus_from_the_screen()
    {
        var screen = new Screen();
        Button behind = GameplayUi.Press(screen.Canvas, "behind", ArtLibrary.Shared.Ui.ButtonGreen, GameplayUi.Centre,
            new System.Numerics.Vector2(0f, 500f), new System.Numerics.Vector2(300f, 150f), () => { });
        LoadingPopup loading = PopupKit.Loading(ArtLibrary.Shared.Ui, screen.Canvas);
        screen.Steps(2);
        // Gives the popup a focus to take away and, after Hide, to give back to the same button.
        screen.Engine.Ui.Navigation.Focus(behind);
        loading.Show();
        float before = loading.Wheel!.LocalRotation;
        screen.Steps(10);
        Assert.NotEqual(before, loading.Wheel.LocalRotation);
        screen.Press(Key.Escape);
        // Tab would normally move the focus to a control, so the null focus below shows that the
        // button behind cannot be reached while the indicator is up.
        screen.Press(Key.Tab);
        Assert.Equal(0, screen.ScreenBacks);
        Assert.Null(screen.Engine.Ui.Navigation.Focused);
        Assert.True(loading.IsOpen);

        loading.Hide();
        screen.Steps(30);
        Assert.Same(behind, screen.Engine.Ui.Navigation.Focused);
    }
}
