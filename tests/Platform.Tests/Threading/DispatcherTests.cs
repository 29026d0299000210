/*
 * Checks that work handed to the engine's dispatcher waits for Engine.Step and runs there, in the
 * order it was queued. Actions and coroutines share that one order, and a coroutine carries on in
 * later frames.
 */
using System.Collections;
using DisasterDash.Platform.Core;

namespace DisasterDash.Platform.Tests.Threading;

public class DispatcherTests
{
    private static IEnumerator TwoFrames(List<string> log)
    {
        log.Add("routine 1");
        yield return null;
        log.Add("routine 2");
    }

    [Fact]
    public async Task WorkFromOtherThreadsRunsOnTheLoopInOrder()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        var log = new List<string>();
        var threads = new List<int>();
        await Task.Run(() =>
        {
            engine.Dispatcher.Enqueue(() => { log.Add("a"); threads.Add(Environment.CurrentManagedThreadId); });
            engine.Dispatcher.Enqueue(TwoFrames(log));
            engine.Dispatcher.Enqueue(() => log.Add("b"));
        });
        Assert.Empty(log);
        // Read after the await, since the test may resume on another thread than the one it began
        // on.
        int mainThread = Environment.CurrentManagedThreadId; // the thread that steps the loop
        engine.Step(0.02f);
        Assert.Equal(["a", "routine 1", "b"], log);
        Assert.Equal([mainThread], threads);
        engine.Step(0.02f);
        Assert.Equal("routine 2", log[^1]);
    }

    [Fact]
    public void ActionsQueuedWhileDrainingWaitForTheNextFrame()
    {
        var engine = new Engine(1) { RethrowExceptions = true };
        int runs = 0;
        // The inner action is queued while the outer one runs. Were it drained in the same frame,
        // runs would be 2 after the first step, and an action that requeues itself would never let
        // the frame end.
        engine.Dispatcher.Enqueue(() => { runs++; engine.Dispatcher.Enqueue(() => runs++); });
        engine.Step(0.02f);
        Assert.Equal(1, runs);
        engine.Step(0.02f);
        Assert.Equal(2, runs);
    }
}
