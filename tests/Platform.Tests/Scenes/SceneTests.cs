/*
 * Checks how a scene load prepares, waits and swaps scenes. Each Builder makes one tagged root
 * object named after its index, and can be given a task that stands for slow preparation. The main
 * test steps the engine by hand through a load whose preparation and activation are both held
 * back, then releases them one after the other. A second test checks that an index without a
 * registered builder is refused at the call.
 */
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Scenes;

namespace DisasterDash.Platform.Tests.Scenes;

public class SceneTests
{
    private sealed class Builder(int index, Func<Task>? prepare = null) : ISceneBuilder
    {
        public int BuildIndex => index;
        public string Name => $"scene{index}";
        public int Builds;

        public Task PrepareAsync(CancellationToken ct) => prepare?.Invoke() ?? Task.CompletedTask;

        public void Build(Engine engine)
        {
            Builds++;
            _ = new GameObject(engine, $"root{index}") { Tag = "GameController" };
        }
    }

    [Fact]
    public void HeldLoadWaitsAtNinetyPercentThenReplacesAllButSurvivors()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var first = new Builder(0);
        // Keeps scene 7 in preparation until the test sets a result, so the progress below 0.9 can
        // be observed without depending on timing.
        var gate = new TaskCompletionSource();
        var second = new Builder(7, () => gate.Task);
        engine.Scenes.Register(first);
        engine.Scenes.Register(second);
        engine.Scenes.LoadScene(0);
        GameObject root0 = engine.Objects.FindWithTag("GameController")!;
        var survivor = new GameObject(engine, "survivor");
        SceneManager.DontDestroyOnLoad(survivor);

        SceneLoadOperation op = engine.Scenes.LoadSceneAsync(7);
        op.AllowSceneActivation = false;
        engine.Step(0.02f);
        Assert.True(op.Progress < 0.9f); // still preparing
        gate.SetResult();
        // Preparation finishes on a pool thread; step until the load notices (bounded, never timed).
        bool ready = SpinWait.SpinUntil(() => { engine.Step(0.02f); return op.Progress >= 0.9f; }, TimeSpan.FromSeconds(10));
        Assert.True(ready);
        // More frames must change nothing: progress stays at exactly 0.9 and scene 0 stays active
        // until activation is allowed.
        for (int i = 0; i < 5; i++)
            engine.Step(0.02f);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, engine.Scenes.ActiveSceneIndex);

        op.AllowSceneActivation = true;
        engine.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(7, engine.Scenes.ActiveSceneIndex);
        Assert.True(root0.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal("root7", engine.Objects.FindWithTag("GameController")!.Name);
        Assert.Equal(1, second.Builds);
    }

    [Fact]
    public void UnknownBuildIndexIsRefused()
    {
        var engine = new Engine(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Scenes.LoadSceneAsync(3));
    }
}
