using System.Numerics;
using DisasterDash.Game.Ads;
using DisasterDash.Game.Cloud;
using DisasterDash.Game.Run;
using DisasterDash.Game.Run.Bot;
using DisasterDash.Game.Sound;
using DisasterDash.Game.State;
using DisasterDash.Game.World.Scenery;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Physics;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.UI;
using static DisasterDash.Game.Scenes.GameplayTuning;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// Build index 7, the run: the camera, the world (scenery, ground, disasters), the runner "hero", the
/// run manager on "GameController", the run's sound on "AudioManager", the running display and the
/// popups. Started on its own it first sets up what the boot would have.
/// </summary>
public sealed class GameplayScene(GameContext context) : ISceneBuilder
{
    public const int Index = 7;
    public const string ControllerTag = "GameController";

    private bool _builtBefore;
    private RunBot? _bot;
    // What the objects of the last build were made from; a new run on the same makes them anew in place.
    private (background Map, players Character, bool Arabic, bool Sounds) _builtFor;

    public int BuildIndex => Index;
    public string Name => "gameplay";

    // Every sound of the run, then the art of its map and character: each spreads over every core, and
    // one after the other the scratch memory of the music's synthesis is gone before the art takes its own.
    // Each sound goes to the device once rendered: the art is not drawn beside the samples.
    public async Task PrepareAsync(CancellationToken cancellationToken)
    {
        await AudioSetup.PrepareRunAsync(context.Sound, context.Engine.Audio.Backend, cancellationToken);
        // A video advert at a death plays only what is made by then (its tune, its pictures); made before
        // the run's art, so the collection after that art's upload takes back the scratch of all.
        await Task.Run(() =>
        {
            context.Engine.Audio.Backend.Prepare(Sound.Ads.AdSpotTheme.Loop);
            AdSpotLook.Prepare(context.Art);
        }, cancellationToken);
        await context.Art.WarmUpAsync([Globals.CurrentEnvironment], [Globals.selectedPlayer], cancellationToken);
    }

    public bool CanRemake => _builtBefore && _builtFor == BuiltFrom();

    private static (background, players, bool, bool) BuiltFrom() =>
        (Globals.CurrentEnvironment, Globals.selectedPlayer, Globals.isArabic, Globals.sounds);

    // The run's sound is on the device since the first build; only the screen-change overlay is looked for.
    public void Remade(Engine engine) => TransitionSetup.Ensure(context);

    public void Build(Engine engine)
    {
        bool first = !_builtBefore;
        _builtBefore = true;
        TransitionSetup.Ensure(context);
        if (first && context.Options.StartScene == Index)
            RunStandalone.Apply(context.Options, context.Prefs);
        if (LayerMask.LayerToName(RunnerLayer).Length == 0)
            LayerMask.SetName(RunnerLayer, "player");

        Vector2 start = new(RunnerStart.X, WorldGroundSetup.NormalWalkLine(Globals.CurrentEnvironment).High - SpriteOffset.Y + 0.05f);
        var world = new GameObject(engine, "World");
        GameObject playerOffset = world.CreateChild("player offset", start);
        ParallexSpriteAssigner scenery = WorldScenerySetup.Build(context, world.Transform);
        WorldGroundSetup.Build(context, playerOffset.Transform, RunViewSize);
        WorldDisasterSetup.Build(context, world.Transform);

        var audio = AudioSetup.CreateRunAudio(engine, context.Sound);
        AudioSetup.HandRunSoundToDevice(engine, context.Sound);
        Player runner = GameplayRunner.Build(context, start, new WorldGroundItems(context, 0f).Magnet());
        BuildCamera(engine, runner, start);

        var controller = new GameObject(engine, "GameController") { Tag = ControllerTag };
        GameplayManager manager = controller.AddComponent<GameplayManager>(m =>
        {
            m.player = runner.GameObject;
            m.parallexHander = scenery;
            m.preferences = context.Prefs;
            // The cloud profile when the boot has connected it; else the result stays in this process.
            m.recordSaver = (IRunRecordSaver?)engine.Objects.FindObjectOfType<FirebaseController>() ?? new LocalRunRecord();
        });
        runner.gameManager = manager;
        runner.audioManager = audio;

        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        GameplayHud.Build(context, canvas, manager, runner);
        GameplayPopups.Build(context, canvas, manager);
        AdvertSetup.Run(context, controller, canvas);

        _builtFor = BuiltFrom();
        if (context.Options.Bot && _bot is null)
        {
            _bot = new RunBot(engine.InputSource);
            engine.InputSource = _bot;
        }
    }

    private static void BuildCamera(Engine engine, Player runner, Vector2 start)
    {
        // Before play the camera frames the runner closely; from play on it keeps the view centred on
        // x = 0 (the world's rules measure the view from there) and RunHeight above the runner.
        Vector2 ready = new(start.X + ReadyLead, ReadyHeight);
        Vector2 run = new(-start.X, RunHeight);
        var intro = new GameObject(engine, "camera intro");
        intro.Transform.Position = ready - run;

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = ready;
        cameraObject.AddComponent<Camera>(c => c.OrthographicSize = ReadyViewSize);
        cameraObject.AddComponent<SmoothCamera2D>(s =>
        {
            s.player = runner.Transform;
            s.target = intro.Transform;
            s.optionalOffset = run - (ready - start);
            s.dampTime = CameraDamp;
            s.floor = CameraFloor;
            s.Ceil = CameraCeil;
            s.bounds = new RectF(-SwayExtents.X, -SwayExtents.Y, SwayExtents.X * 2f, SwayExtents.Y * 2f);
            s.randSpeed = SwaySeconds;
        });
    }
}
