using DisasterDash.Game.Art.Ui;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Scenes;

/// <summary>What every screen around the run stands on: the camera, the canvas and the splash backdrop.</summary>
internal static class MenuScreen
{
    public static readonly Color Background = Color.FromBytes(0x4B, 0x22, 0x8F);

    /// <summary>The camera and the canvas with the backdrop stretched over it.</summary>
    public static (GameObject Canvas, Image Backdrop) Open(Engine engine, UiArt ui)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = Background);
        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Image backdrop = canvas.CreateChild("background").AddComponent<Image>(i =>
        {
            i.Sprite = ui.SplashBackdrop;
            i.RaycastTarget = false;
        });
        backdrop.RectTransform.Stretch();
        return (canvas, backdrop);
    }
}
