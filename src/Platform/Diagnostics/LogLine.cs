using System.Globalization;
using System.Runtime.CompilerServices;

namespace DisasterDash.Platform.Diagnostics;

/// <summary>Names the level of an interpolated log line at compile time.</summary>
public interface ILogLineLevel
{
    static abstract LogLevel Level { get; }
}

/// <summary>The levels of <see cref="LogLine{TLevel}"/>.</summary>
public static class LogLineLevel
{
    public readonly struct Info : ILogLineLevel
    {
        public static LogLevel Level => LogLevel.Info;
    }

    public readonly struct Warning : ILogLineLevel
    {
        public static LogLevel Level => LogLevel.Warning;
    }

    public readonly struct Error : ILogLineLevel
    {
        public static LogLevel Level => LogLevel.Error;
    }
}

/// <summary>
/// Builds an interpolated log line: its pieces are formatted only when its level is on
/// (<see cref="Log.IsOn"/>), in the invariant culture.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine<TLevel>
    where TLevel : ILogLineLevel
{
    internal DefaultInterpolatedStringHandler Builder;
    internal readonly bool IsOn;

    public LogLine(int literalLength, int formattedCount, out bool isOn)
    {
        IsOn = isOn = Log.IsOn(TLevel.Level);
        Builder = isOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public void AppendLiteral(string value) => Builder.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => Builder.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => Builder.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => Builder.AppendFormatted(value);
}
