/*
 * Tests how the minimum level filters log lines, using a counter for formatting and a sink that
 * records what gets through. The log's sink and level are static, so each test swaps in its own
 * sink through the constructor and Dispose puts both values back. The shared collection keeps its
 * test classes from running in parallel on that state.
 */
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Tests.Diagnostics;

/// <summary>The log's minimum level: lines below it are neither formatted nor written, except into a capture.</summary>
[Collection("Log")]
public sealed class LogLevelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier sink and not
    /// the recording one.
    /// </summary>
    private readonly ILogSink _sinkBefore = Log.Sink;
    private readonly LogLevel _levelBefore = Log.MinimumLevel;
    private readonly RecordingSink _sink = new();

    public LogLevelTests() => Log.Sink = _sink;

    public void Dispose()
    {
        Log.Sink = _sinkBefore;
        Log.MinimumLevel = _levelBefore;
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_never_formatted_and_never_reach_the_sink()
    {
        var piece = new CountingPiece();
        Log.MinimumLevel = LogLevel.Warning;

        Log.Info($"spawn after {piece}");
        Log.Info("plain info");
        Log.Warning($"careful {piece} {1.5f}");
        Log.Error("broken");

        // Only the warning formatted the piece; the info line was dropped before its ToString was
        // called.
        Assert.Equal(1, piece.Formatted);
        Assert.Equal([(LogLevel.Warning, "careful piece 1.5"), (LogLevel.Error, "broken")], _sink.Lines);
        Assert.False(Log.IsOn(LogLevel.Info));
        Assert.True(Log.IsOn(LogLevel.Error));

        Log.MinimumLevel = LogLevel.Info;
        Log.Info($"spawn after {piece}");
        // With the level lowered the same call formats again, taking the count from 1 to 2.
        Assert.Equal(2, piece.Formatted);
        Assert.Equal((LogLevel.Info, "spawn after piece"), _sink.Lines[^1]);
    }

    [Fact]
    public void A_capture_sees_every_line_whatever_the_level()
    {
        Log.MinimumLevel = LogLevel.Error;
        using LogCapture capture = Log.Capture();
        // An open capture turns a level on even below the minimum, otherwise the line would not be
        // formatted for it.
        Assert.True(Log.IsOn(LogLevel.Info));
        Log.Info($"at {2}");
        Assert.True(capture.Contains("at 2", LogLevel.Info));
        Assert.Empty(_sink.Lines);
    }

    private sealed class CountingPiece
    {
        public int Formatted { get; private set; }

        public override string ToString()
        {
            Formatted++;
            return "piece";
        }
    }

    /// <summary>Keeps the lines of the test's own thread (tests of other classes may log side by side).</summary>
    private sealed class RecordingSink : ILogSink
    {
        /// <summary>
        /// Taken at construction, so the sink must be created on the thread that will log.
        /// </summary>
        private readonly int _thread = Environment.CurrentManagedThreadId;
        private readonly Lock _gate = new();
        private readonly List<(LogLevel, string)> _lines = [];

        public List<(LogLevel, string)> Lines
        {
            get
            {
                // Returns a copy, so a caller can enumerate it while another write comes in.
                lock (_gate)
                    return [.. _lines];
            }
        }

        public void Write(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId != _thread)
                return;
            lock (_gate)
                _lines.Add((level, message));
        }
    }
}
