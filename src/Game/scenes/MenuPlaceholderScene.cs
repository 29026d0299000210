/*
 * Builds one screen from plain UI objects: a camera, a canvas, a backdrop, a logo and one button
 * whose click asks the shared transition to load the run scene. PrepareAsync reads the UI art on a
 * thread-pool thread, and Build reads the same property when it lays the screen out. Build ensures
 * the transition first, because the button's handler depends on it.
 */
using System.Numerics;
using DisasterDash.Game.Art.Ui;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Scenes;

/// <summary>Build index 1 until the main menu exists: the logo and a play button that starts a run through the transition.</summary>
public sealed class MenuPlaceholderScene(GameContext context) : ISceneBuilder
{
    public const int RunScene = 7;

    public const int Index = 1;

    public int BuildIndex => Index;
    public string Name => "main menu (placeholder)";

    public Task PrepareAsync(CancellationToken cancellationToken) =>
        Task.Run(() => _ = context.Art.Ui, cancellationToken);

    public void Build(Engine engine)
    {
        TransitionSetup.Ensure(context);
        UiArt ui = context.Art.Ui;

        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = Color.FromBytes(0x4B, 0x22, 0x8F));

        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        GameObject backdrop = canvas.CreateChild("backdrop");
        backdrop.AddComponent<Image>(i =>
        {
            i.Sprite = ui.SplashBackdrop;
            i.RaycastTarget = false;
        }).RectTransform.Stretch();

        GameObject logo = canvas.CreateChild("logo");
        logo.AddComponent<Image>(i =>
        {
            i.Sprite = ui.SplashLogo;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(1400f, 700f));

        GameObject play = canvas.CreateChild("play");
        Image face = play.AddComponent<Image>(i =>
        {
            i.Sprite = ui.ButtonOrange.Normal;
            i.Type = ImageType.Sliced;
        });
        // Centred 330 below the middle and 240 tall, the button spans -450 to -210. The logo's box
        // ends at 220 - 350 = -130, which leaves 80 units between them; resizing either one
        // changes that gap.
        face.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(640f, 240f));
        Button button = play.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.Transition = SelectableTransition.SpriteSwap;
            b.PressedSprite = ui.ButtonOrange.Pressed;
            b.DisabledSprite = ui.ButtonOrange.Disabled;
        });
        // The transition is looked up at click time instead of being captured during Build; if
        // there is none, the click does nothing.
        button.Click += () => Transition.Instance()?.loadScene(RunScene);

        GameObject label = play.CreateChild("label");
        label.AddComponent<Text>(t =>
        {
            t.Value = strings.getWord("play");
            t.FontSize = 110f;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.White;
            // The label is stretched over the whole face, so it must not be a raycast target, or
            // it would stand between the pointer and the button.
            t.RaycastTarget = false;
        }).RectTransform.Stretch();
    }
}
