/*
 * Writes the benchmark figures to the console, with numbers in the invariant culture so the
 * decimal mark is the same on every machine.
 */
using System.Globalization;

namespace DisasterDash.CloudBench;

/// <summary>Prints one "name: value" line per figure.</summary>
internal static class Report
{
    public static void Line(string name, double value, string format = "F2") =>
        Console.WriteLine($"{name}: {value.ToString(format, CultureInfo.InvariantCulture)}");

    public static void Line(string name, string value) => Console.WriteLine($"{name}: {value}");
}
