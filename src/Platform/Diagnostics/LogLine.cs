using System.Globalization;
using System.Runtime.CompilerServices;

namespace DisasterDash.Platform.Diagnostics;

/// <summary>
/// Builders of interpolated log lines, one per level: the line's pieces are formatted only when the
/// level is on (<see cref="Log.IsOn"/>), in the invariant culture.
/// </summary>
public static class LogLine
{
    [InterpolatedStringHandler]
    public ref struct Info
    {
        internal DefaultInterpolatedStringHandler Builder;
        internal readonly bool IsOn;

        public Info(int literalLength, int formattedCount, out bool isOn)
        {
            IsOn = isOn = Log.IsOn(LogLevel.Info);
            Builder = isOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
        }

        public void AppendLiteral(string value) => Builder.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => Builder.AppendFormatted(value);

        public void AppendFormatted<T>(T value, string? format) => Builder.AppendFormatted(value, format);

        public void AppendFormatted(string? value) => Builder.AppendFormatted(value);
    }

    [InterpolatedStringHandler]
    public ref struct Warning
    {
        internal DefaultInterpolatedStringHandler Builder;
        internal readonly bool IsOn;

        public Warning(int literalLength, int formattedCount, out bool isOn)
        {
            IsOn = isOn = Log.IsOn(LogLevel.Warning);
            Builder = isOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
        }

        public void AppendLiteral(string value) => Builder.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => Builder.AppendFormatted(value);

        public void AppendFormatted<T>(T value, string? format) => Builder.AppendFormatted(value, format);

        public void AppendFormatted(string? value) => Builder.AppendFormatted(value);
    }

    [InterpolatedStringHandler]
    public ref struct Error
    {
        internal DefaultInterpolatedStringHandler Builder;
        internal readonly bool IsOn;

        public Error(int literalLength, int formattedCount, out bool isOn)
        {
            IsOn = isOn = Log.IsOn(LogLevel.Error);
            Builder = isOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
        }

        public void AppendLiteral(string value) => Builder.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => Builder.AppendFormatted(value);

        public void AppendFormatted<T>(T value, string? format) => Builder.AppendFormatted(value, format);

        public void AppendFormatted(string? value) => Builder.AppendFormatted(value);
    }
}
