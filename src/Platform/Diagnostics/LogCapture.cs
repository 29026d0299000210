namespace DisasterDash.Platform.Diagnostics;

/// <summary>Collects the log lines of the flow that created it while alive, then lets them through again. Thread-safe.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    private readonly LogCapture? _previous;
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly Lock _gate = new();
    private volatile bool _open = true;

    internal LogCapture()
    {
        _previous = CurrentCapture.Value;
        CurrentCapture.Value = this;
    }

    /// <summary>The innermost capture of the calling flow, if any.</summary>
    internal static LogCapture? Current => CurrentCapture.Value;

    internal LogCapture? Previous => _previous;

    /// <summary>False once disposed (work the flow started may outlive the capture).</summary>
    internal bool IsOpen => _open;

    /// <summary>A snapshot of the lines so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
            return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || l.Level == level));
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
            _lines.Add((level, message));
    }

    public void Dispose()
    {
        _open = false;
        if (ReferenceEquals(CurrentCapture.Value, this))
            CurrentCapture.Value = _previous;
    }
}
