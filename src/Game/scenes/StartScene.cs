/*
 * Shows a title picture and leads on to the main menu. PrepareAsync warms up the art for one map
 * and one character, then Build places the camera, the backdrop in world units and the words on a
 * canvas. Last, Build adds GoOnToMenu to the camera, which leaves by timer or by input through the
 * Transition that TransitionSetup has ensured.
 */
using System.Numerics;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;
using Color = DisasterDash.Platform.Rendering.Color;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 0 until the boot screen exists: the title over the first map, and a few words in both
/// languages; after a few seconds, or at a click or a key, it goes on to the menu.
/// </summary>
public sealed class StartScene(GameContext context) : ISceneBuilder
{
    /// <summary>
    /// Each key is used twice: as the English text itself and to look up the Arabic in
    /// strings.words, so an entry here must exist there.
    /// </summary>
    private static readonly string[] SampleKeys = ["play", "store", "options", "Leaderboard", "Happy lands", "You won", "No enough coins"];

    /// <summary>Seconds the title shows before the menu comes by itself.</summary>
    public const float ShowSeconds = 3f;

    public int BuildIndex => 0;
    public string Name => "start";

    /// <summary>
    /// Warms the same map and character that BuildBackdrop draws; change them in both places
    /// together.
    /// </summary>
    public Task PrepareAsync(CancellationToken cancellationToken) =>
        context.Art.WarmUpAsync([background.Happy_lands], [players.Bob], cancellationToken);

    public void Build(Engine engine)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        BuildBackdrop(engine);
        BuildWords(engine);
        TransitionSetup.Ensure(context);
        // Comes after TransitionSetup.Ensure, because Go loads the menu through
        // Transition.Instance().
        camera.AddComponent<GoOnToMenu>();
    }

    /// <summary>Leaves the title for the menu once it has shown, or at once when the player clicks or presses a key.</summary>
    private sealed class GoOnToMenu : Component
    {
        /// <summary>
        /// Set by the first Go, so timer and input can't both load the menu: after a click at 1
        /// second, a timer call at 3 seconds returns at once.
        /// </summary>
        private bool _gone;

        /// <summary>
        /// Invoke finds Go by its name, hence nameof, which follows a rename.
        /// </summary>
        protected override void Start() => Invoke(nameof(Go), ShowSeconds);

        protected override void Update()
        {
            // Of the keys, only Space and Enter count; others leave the title standing.
            InputState input = Engine.Input;
            if (input.PointerPressedThisFrame || input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter))
                Go();
        }

        public void Go()
        {
            if (_gone)
                return;
            _gone = true;
            Transition.Instance()?.loadScene(MainMenuScene.Index);
        }
    }

    private void BuildBackdrop(Engine engine)
    {
        var map = context.Art.Map(background.Happy_lands);
        // Twice the camera's orthographic size of 5, so it must change with it.
        float viewHeight = 10f;
        for (int i = 0; i < map.Layers.Count; i++)
        {
            Sprite layer = map.Layers[i];
            // Scales a layer by its height to fill the view, keeping its proportions: one 20 units
            // high gets 0.5. The first layer gets 1.2 times that, here 0.6, and so stands 12 units
            // high.
            float scale = viewHeight / layer.Size.Y * (i == 0 ? 1.2f : 1f);
            var obj = new GameObject(engine, $"layer {i}");
            obj.Transform.LocalScale = new Vector2(scale, scale);
            obj.AddComponent<SpriteRenderer>(r => { r.Sprite = layer; r.SortingLayerName = "background"; r.SortingOrder = i; });
        }
        // Nine pieces, each one piece-width from the next and centred on x = 0.
        for (int x = -4; x <= 4; x++)
        {
            var piece = new GameObject(engine, "ground");
            piece.Transform.LocalPosition = new Vector2(x * map.GroundMid.Size.X, -4.6f);
            piece.AddComponent<SpriteRenderer>(r => { r.Sprite = map.GroundMid; r.SortingLayerName = "ground"; });
        }
        var hero = new GameObject(engine, "hero");
        hero.Transform.LocalPosition = new Vector2(-5.5f, -3.5f);
        hero.Transform.LocalScale = new Vector2(1.6f, 1.6f);
        var idle = context.Art.Character(players.Bob).Idle;
        // A still: just the first idle frame is shown, so the character needs at least one.
        hero.AddComponent<SpriteRenderer>(r => { r.Sprite = idle[0]; r.SortingLayerName = "player"; });
    }

    private void BuildWords(Engine engine)
    {
        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>(r => r.Stretch());

        Sprite logo = context.Art.Ui.SplashLogo;
        GameObject title = canvas.CreateChild("logo");
        // The height is fixed at 380 and the width follows the picture's proportions: a logo twice
        // as wide as high becomes 760 wide.
        title.AddComponent<RectTransform>(r => r.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -60), new(logo.Size.X / logo.Size.Y * 380f, 380f)));
        title.AddComponent<Image>(i => { i.Sprite = logo; i.PreserveAspect = true; });

        GameObject panel = canvas.CreateChild("words");
        panel.AddComponent<RectTransform>(r => r.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(260, 90), new(1100, 760)));
        panel.AddComponent<Image>(i => { i.Sprite = context.Art.Ui.Panel; i.Type = ImageType.Sliced; i.Color = new Color(1f, 1f, 1f, 0.92f); });

        for (int row = 0; row < SampleKeys.Length; row++)
        {
            string key = SampleKeys[row];
            // Seven rows run from -60 to -630 and the last ends at -710, inside the panel's 760.
            // An eighth would end at -805, past its foot.
            float y = -60 - row * 95;
            AddLabel(panel, $"en {key}", key, new Vector2(40, y), TextAnchor.MiddleLeft);
            AddLabel(panel, $"ar {key}", Platform.Text.ArabicShaper.Fix(strings.words[key]), new Vector2(-40, y), TextAnchor.MiddleRight);
        }
    }

    /// <summary>
    /// The alignment also picks the corner: MiddleLeft hangs the label from the parent's top left,
    /// any other value from the top right. So x is positive for a left label and negative for a
    /// right one. At 500 wide and 40 in from each side, a pair leaves 20 between them on the 1100
    /// panel.
    /// </summary>
    private static void AddLabel(GameObject parent, string name, string text, Vector2 position, TextAnchor alignment)
    {
        GameObject obj = parent.CreateChild(name);
        bool left = alignment == TextAnchor.MiddleLeft;
        Vector2 anchor = left ? new Vector2(0f, 1f) : new Vector2(1f, 1f);
        obj.AddComponent<RectTransform>(r => r.Set(anchor, anchor, anchor, position, new Vector2(500, 80)));
        obj.AddComponent<Text>(t => { t.Value = text; t.FontSize = 54; t.Alignment = alignment; t.Color = new Color(0.13f, 0.12f, 0.25f); });
    }
}
