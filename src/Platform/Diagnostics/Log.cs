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
/// The game's diagnostic log, at three levels. Lines below <see cref="MinimumLevel"/> are dropped
/// before they are made: a line written as an interpolated string is formatted (in the invariant
/// culture) only when its level is on, so a line of the frame costs nothing while it is off. Lines
/// may come from any thread (cloud completions log from background threads), so sinks must be
/// thread-safe. A capture sees every line of its flow, whatever the level.
/// </summary>
public static class Log
{
    private static volatile ILogSink _sink = new ConsoleLogSink();
    private static volatile int _minimum = (int)LogLevel.Info;

    /// <summary>The current sink; replace it to redirect the log.</summary>
    public static ILogSink Sink
    {
        get => _sink;
        set => _sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The lowest level that reaches the sink.</summary>
    public static LogLevel MinimumLevel
    {
        get => (LogLevel)_minimum;
        set => _minimum = (int)value;
    }

    /// <summary>True when a line of <paramref name="level"/> would be kept.</summary>
    public static bool IsOn(LogLevel level) => (int)level >= _minimum || OpenCapture() is not null;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Info(ref LogLine<LogLineLevel.Info> line) => Write(ref line);

    public static void Warning(ref LogLine<LogLineLevel.Warning> line) => Write(ref line);

    public static void Error(ref LogLine<LogLineLevel.Error> line) => Write(ref line);

    /// <summary>
    /// Records the lines logged by the calling flow (this thread and the work it starts, awaits included)
    /// until disposed; lines from other flows still reach <see cref="Sink"/>, so captures running side by
    /// side (parallel tests) neither steal nor see each other's lines.
    /// </summary>
    public static LogCapture Capture() => new();

    private static LogCapture? OpenCapture()
    {
        LogCapture? capture = LogCapture.Current;
        while (capture is { IsOpen: false })
            capture = capture.Previous;
        return capture;
    }

    private static void Write<TLevel>(ref LogLine<TLevel> line)
        where TLevel : ILogLineLevel
    {
        if (line.IsOn)
            Write(TLevel.Level, line.Builder.ToStringAndClear());
    }

    private static void Write(LogLevel level, string message)
    {
        LogCapture? capture = OpenCapture();
        if (capture is not null)
            capture.Write(level, message);
        else if ((int)level >= _minimum)
            _sink.Write(level, message);
    }
}
