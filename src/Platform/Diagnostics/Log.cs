namespace DisasterDash.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line; the desktop host writes them to the console, tests record them.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's diagnostic log, at three levels. Lines may come from any thread (cloud completions log
/// from background threads), so sinks must be thread-safe.
/// </summary>
public static class Log
{
    private static volatile ILogSink _sink = new ConsoleLogSink();

    /// <summary>The current sink; replace it to redirect the log.</summary>
    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Records the lines logged by the calling flow (this thread and the work it starts, awaits included)
    /// until disposed; lines from other flows still reach <see cref="Sink"/>, so captures running side by
    /// side (parallel tests) neither steal nor see each other's lines.
    /// </summary>
    public static LogCapture Capture() => new();

    private static void Write(LogLevel level, string message)
    {
        LogCapture? capture = LogCapture.Current;
        while (capture is { IsOpen: false })
            capture = capture.Previous;
        if (capture is not null)
            capture.Write(level, message);
        else
            _sink.Write(level, message);
    }
}
