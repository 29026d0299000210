/*
 * Runs the game's own setup on a headless host and checks how the title gives way to the menu, by
 * itself or at a key. Start steps until the title scene is active, and StepsUntilMenu then counts
 * the game time until the menu is. Real time limits both loops, so a load that hangs ends in a
 * failed check.
 */
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Input;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The title goes on to the menu by itself after a few seconds, or at once at a key.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class StartSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share saved data.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("dd-start-test-").FullName;

    public StartSceneTests() => Globals.ResetForTests();

    public void Dispose()
    {
        // The overlay is reached through a static accessor, so it is destroyed here to keep it out
        // of the next test.
        Transition.Instance()?.GameObject.Engine.DestroyImmediate(Transition.Instance()!.GameObject);
        Globals.ResetForTests();
        Directory.Delete(_dir, recursive: true);
    }

    // Steps until the title is up (its art is drawn in the background, in real time).
    private Engine Start()
    {
        var engine = new Engine(1, new HeadlessHost(1280, 720)) { RethrowExceptions = true };
        GameSetup.Configure(engine, new GameOptions { StartScene = 0 }, _dir);
        DateTime until = DateTime.UtcNow.AddSeconds(30);
        while (engine.Scenes.ActiveSceneIndex != 0 && DateTime.UtcNow < until)
        {
            engine.Step(Frame);
            Thread.Sleep(1);
        }
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);
        return engine;
    }

    private static float StepsUntilMenu(Engine engine, float seconds)
    {
        float t = 0f;
        DateTime until = DateTime.UtcNow.AddSeconds(30);
        // Stops at the menu, at the given game time or after 30 real seconds, so the caller checks
        // the scene to learn which it was.
        while (engine.Scenes.ActiveSceneIndex != MainMenuScene.Index && t < seconds && DateTime.UtcNow < until)
        {
            engine.Step(Frame);
            t += Frame;
        }
        return t;
    }

    [Fact]
    public void The_title_shows_for_three_seconds_then_the_menu_comes_through_the_transition()
    {
        Engine engine = Start();
        // Stops 0.1 s short of the limit to show that the title is still up.
        float shown = StepsUntilMenu(engine, StartScene.ShowSeconds - 0.1f);
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);
        shown += StepsUntilMenu(engine, 10f);
        Assert.Equal(MainMenuScene.Index, engine.Scenes.ActiveSceneIndex);
        // The extra 4 s leave room for the transition.
        Assert.InRange(shown, StartScene.ShowSeconds, StartScene.ShowSeconds + 4f);
    }

    [Fact]
    public void A_key_goes_on_at_once()
    {
        Engine engine = Start();
        engine.Step(Frame);
        engine.Input.SetKey(Key.Space, true);
        engine.Step(Frame);
        engine.Input.SetKey(Key.Space, false);
        float t = StepsUntilMenu(engine, 10f);
        Assert.Equal(MainMenuScene.Index, engine.Scenes.ActiveSceneIndex);
        // The time counted includes the transition, and is still shorter than the title alone
        // would take.
        Assert.True(t < StartScene.ShowSeconds, $"menu after {t:0.00} s");
    }
}
