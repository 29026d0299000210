/*
 * Tests that a log capture belongs to the flow of execution that opened it. One test interleaves
 * two threads through a pair of events; the other nests two captures in a single async flow.
 */
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Tests.Diagnostics;

public class LogCaptureTests
{
    /// <summary>
    /// Limits each wait, so a broken handshake fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public void CapturesInSideBySideFlowsKeepTheirOwnLines()
    {
        using LogCapture mine = Log.Capture();
        LogCapture? theirs = null;
        using var opened = new ManualResetEventSlim();
        using var close = new ManualResetEventSlim();
        // Another flow, as a test running in parallel is: it opens its own capture and closes it out of order.
        Thread other;
        using (ExecutionContext.SuppressFlow())
        {
            other = new Thread(() =>
            {
                theirs = Log.Capture();
                Log.Info("theirs");
                opened.Set();
                close.Wait(Bound);
                theirs.Dispose();
            });
        }
        other.Start();
        Assert.True(opened.Wait(Bound));
        Log.Info("mine while theirs is open");
        close.Set();
        // The join also makes it certain that theirs is assigned and complete before it is read
        // below.
        Assert.True(other.Join(Bound));
        Log.Info("mine after theirs closed");

        Assert.Equal(["mine while theirs is open", "mine after theirs closed"], mine.Lines.Select(l => l.Message));
        Assert.Equal(["theirs"], theirs!.Lines.Select(l => l.Message));
    }

    [Fact]
    public async Task WorkTheFlowStartsIsCapturedAndAClosedCaptureLetsLinesThrough()
    {
        var outer = Log.Capture();
        using (LogCapture inner = Log.Capture())
        {
            // Task.Run carries the execution context to the pool thread, so the line lands in the
            // inner capture, and only there.
            await Task.Run(() => Log.Warning("from the pool"));
            Assert.True(inner.Contains("from the pool", LogLevel.Warning));
        }
        Log.Info("after the inner one");
        // Closed by hand because the lines are read after disposal.
        outer.Dispose();

        Assert.Equal(["after the inner one"], outer.Lines.Select(l => l.Message));
    }
}
