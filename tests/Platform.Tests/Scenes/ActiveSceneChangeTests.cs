/*
 * Loads three registered scenes in turn, two directly and one asynchronously, and checks the list
 * of index pairs that ActiveSceneChanged reported.
 */
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Platform.Tests.Scenes;

/// <summary>The active-scene notification names the scene left and the scene entered.</summary>
public class ActiveSceneChangeTests
{
    private sealed class Empty(int index) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => $"scene{index}";

        public Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

        public void Build(Engine engine) => _ = new GameObject(engine, Name);
    }

    [Fact]
    public void EachActivationReportsThePreviousAndTheNewBuildIndex()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        foreach (int index in new[] { 0, 1, 4 })
            engine.Scenes.Register(new Empty(index));
        var changes = new List<(int, int)>();
        engine.Scenes.ActiveSceneChanged += (previous, next) => changes.Add((previous, next));

        engine.Scenes.LoadScene(0);
        engine.Scenes.LoadScene(1);
        engine.Scenes.LoadSceneAsync(4);
        // The asynchronous load needs engine steps to finish, so the wait condition itself steps
        // the engine, for up to ten seconds.
        Assert.True(SpinWait.SpinUntil(() => { engine.Step(0.02f); return engine.Scenes.ActiveSceneIndex == 4; }, TimeSpan.FromSeconds(10)));

        // The first pair starts at -1, which stands for no scene before the first load.
        Assert.Equal([(-1, 0), (0, 1), (1, 4)], changes);
    }
}
