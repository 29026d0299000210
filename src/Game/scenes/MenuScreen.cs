using DisasterDash.Game.Art.Ui;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Scenes;

/// <summary>What every menu screen stands on: the camera, the canvas and the purple backdrop.</summary>
internal static class MenuScreen
{
    /// <summary>The screen's canvas, with the backdrop as its first child.</summary>
    public static GameObject Canvas(Engine engine, UiArt ui)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = Color.FromBytes(0x4B, 0x22, 0x8F));

        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.CreateChild("backdrop").AddComponent<Image>(i =>
        {
            i.Sprite = ui.SplashBackdrop;
            i.RaycastTarget = false;
        }).RectTransform.Stretch();
        return canvas;
    }
}
