namespace DisasterDash.Platform.Diagnostics;

/// <summary>Writes log lines to standard error, prefixed with their level; silent below a minimum level.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string message)
    {
        if (level < minimum)
            return;
        lock (_gate)
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => "warn: " + message,
                LogLevel.Error => "error: " + message,
                _ => "info: " + message,
            });
    }
}
