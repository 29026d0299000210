using System.Diagnostics;
using System.Globalization;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.World;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Bench;

/// <summary>
/// Times the laying of ground units on each map: the run's scene is built headless, then units are
/// laid far to the right of the view one after another (each removed again before the next), timing
/// the laying itself and the frame after it, in which the new pieces join the physics. The scene runs
/// on between two layings, so caches and the runtime's compiled code are as warm as in play.
/// </summary>
internal static class LayBench
{
    private const float Frame = 1f / 60f;
    private const int WarmUp = 30;
    private const int FramesBetween = 60;

    public static IEnumerable<string> Run(BenchOptions options)
    {
        var lines = new List<string>();
        ILogSink sink = Log.Sink;
        Log.Sink = new QuietSink();
        try
        {
            int[] maps = options.Game.Map is { } only ? [only] : [0, 1, 2, 3, 4, 5];
            foreach (int map in maps)
                lines.AddRange(Map(options, map));
        }
        finally
        {
            Log.Sink = sink;
        }
        return lines;
    }

    private static List<string> Map(BenchOptions options, int map)
    {
        string dataDir = Directory.CreateTempSubdirectory("dd-lay-").FullName;
        try
        {
            var engine = new Engine(options.Game.Seed, new HeadlessHost(1280, 720));
            GameSetup.Configure(engine, options.Game with { StartScene = GameplayScene.Index, Map = map, Bot = false }, dataDir);
            for (int i = 0; i < 120; i++)
                engine.Step(Frame);
            GroundHandler handler = engine.Objects.FindObjectOfType<GroundHandler>()
                ?? throw new InvalidOperationException("the run's scene has no ground handler");

            int count = options.LayUnits;
            var lay = new double[count];
            var after = new double[count];
            for (int i = -WarmUp; i < count; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                handler.spawnGround(80f);
                long t1 = Stopwatch.GetTimestamp();
                engine.Step(Frame);
                long t2 = Stopwatch.GetTimestamp();
                if (handler.currentGround is { } unit)
                    engine.DestroyImmediate(unit);
                // The run goes on between two layings, as in play (a unit comes about every two seconds).
                for (int f = 0; f < FramesBetween; f++)
                    engine.Step(Frame);
                if (i < 0)
                    continue;
                lay[i] = Ms(t1 - t0);
                after[i] = Ms(t2 - t1);
            }
            Array.Sort(lay);
            Array.Sort(after);
            string m = map.ToString(CultureInfo.InvariantCulture);
            return
            [
                Line($"map{m}_lay_ms_p50", Percentile(lay, 0.5)),
                Line($"map{m}_lay_ms_p90", Percentile(lay, 0.9)),
                Line($"map{m}_lay_ms_p99", Percentile(lay, 0.99)),
                Line($"map{m}_next_frame_ms_p50", Percentile(after, 0.5)),
                Line($"map{m}_next_frame_ms_p99", Percentile(after, 0.99)),
            ];
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Line(string name, double value) =>
        $"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)}";
}
