using System.Diagnostics;
using DisasterDash.Game.Scenes;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Input;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Bench;

/// <summary>
/// Steps the game headless at 1/60 s a frame and does each frame's CPU drawing work (the sorted draw
/// list, every visible renderer's geometry, the UI walk) as the window would, timing each frame and
/// counting the bytes allocated in the steady state after a warm-up. The input source (the bot) is
/// timed apart from the update it runs in.
/// </summary>
internal static class HeadlessBench
{
    private const float Frame = 1f / 60f;
    // A first run is played until the runtime has stopped compiling for two and a half seconds (its
    // tiered compilation has given the run's code its optimised form, as in a game played for a while;
    // at least three seconds of real time, at most half a minute). Then the run starts again, and its
    // first ten seconds (the start ramp, the first layings) are left out too: the figures are those of
    // the beginning of a run, on warm code.
    private const float WarmUpSeconds = 10f;
    private const double WarmUpWallSeconds = 3.0;
    private const double CompilerQuietSeconds = 2.5;
    private const double WarmUpWallLimitSeconds = 30.0;

    public static IEnumerable<string> Run(BenchOptions options)
    {
        string dataDir = Directory.CreateTempSubdirectory("dd-bench-").FullName;
        try
        {
            var engine = new Engine(options.Game.Seed, new HeadlessHost(1280, 720));
            GameSetup.Configure(engine, options.Game, dataDir);
            using AllocationSampler? sampler = options.AllocationTypes ? new AllocationSampler() : null;
            AllocationSites? sites = options.AllocationSites ? new AllocationSites() : null;
            List<string> lines = Measure(engine, options.Seconds, sampler, sites);
            if (sampler is not null)
                lines.AddRange(sampler.Report(10));
            return lines;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static List<string> Measure(Engine engine, float seconds, AllocationSampler? sampler, AllocationSites? sites)
    {
        var sink = new NullGeometrySink();
        var painter = new NullPainter();
        int warmUp = (int)(WarmUpSeconds / Frame);
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        long warmStart = Stopwatch.GetTimestamp();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(), compiledChanged = warmStart;
        double warmWall;
        int warmFrames = 0;
        for (int i = 0; ; i++)
        {
            warmFrames = i + 1;
            Frame1(engine, sink, painter);
            long now = Stopwatch.GetTimestamp();
            if (System.Runtime.JitInfo.GetCompiledMethodCount() is long count && count != compiled)
                (compiled, compiledChanged) = (count, now);
            warmWall = Ms(now - warmStart) / 1000.0;
            bool compilerQuiet = Ms(now - compiledChanged) / 1000.0 >= CompilerQuietSeconds;
            if (i + 1 >= warmUp && warmWall >= WarmUpWallSeconds && (compilerQuiet || warmWall >= WarmUpWallLimitSeconds))
                break;
        }
        engine.Scenes.LoadScene(engine.Scenes.ActiveSceneIndex);
        for (int i = 0; i < warmUp; i++)
            Frame1(engine, sink, painter);
        warmFrames += warmUp;

        // The bot's looking ahead is the stand-in player's work, not the game's: timed apart.
        var input = new TimedInput(engine.InputSource);
        engine.InputSource = input;
        var update = new double[frames];
        var bot = new double[frames];
        var total = new double[frames];
        var perFrame = new long[frames];
        if (sampler is not null)
            sampler.On = true;
        if (sites is not null)
        {
            engine.CallbackProbe = sites;
            sites.On = true;
        }
        long outside = 0;
        // Every thread's allocations count, not only the main thread's.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        int gcBefore = GC.CollectionCount(0);
        long wallStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetTotalAllocatedBytes(precise: true);
            long m0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            long t1 = Stopwatch.GetTimestamp();
            Draw(engine, sink, painter);
            long t2 = Stopwatch.GetTimestamp();
            bot[i] = Ms(input.TakeTicks());
            update[i] = Ms(t1 - t0) - bot[i];
            total[i] = Ms(t2 - t0) - bot[i];
            perFrame[i] = GC.GetTotalAllocatedBytes(precise: true) - a0;
            if (sites is not null)
                outside += GC.GetAllocatedBytesForCurrentThread() - m0 - sites.TakeTopLevel();
        }
        if (sites is not null)
        {
            sites.On = false;
            engine.CallbackProbe = null;
        }
        if (sampler is not null)
            sampler.On = false;
        double wall = Ms(Stopwatch.GetTimestamp() - wallStart) / 1000.0;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        double botSeconds = bot.Sum() / 1000.0;

        int allocating = perFrame.Count(static b => b > 0);
        // With the sites, the frames that allocated most, and when (game seconds after the warm-up).
        string[] worst = sites is null
            ? []
            : [.. perFrame.Select(static (b, i) => (Bytes: b, Frame: i)).Where(static f => f.Bytes > 0)
                .OrderByDescending(static f => f.Bytes).Take(12)
                .Select(f => $"alloc_frame {f.Bytes} B at {(WarmUpSeconds + f.Frame * Frame).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s")];
        Array.Sort(perFrame);
        Array.Sort(update);
        Array.Sort(bot);
        Array.Sort(total);
        List<string> lines =
        [
            Line("frames", frames),
            Line("allocated_bytes_per_frame", allocated / (double)frames),
            Line("allocating_frames", allocating),
            Line("allocated_bytes_frame_p50", perFrame[frames / 2]),
            Line("allocated_bytes_frame_p99", perFrame[Math.Clamp((int)Math.Ceiling(0.99 * frames) - 1, 0, frames - 1)]),
            Line("gen0_collections", GC.CollectionCount(0) - gcBefore),
            Line("update_ms_p50", Percentile(update, 0.50)),
            Line("update_ms_p99", Percentile(update, 0.99)),
            Line("input_ms_p50", Percentile(bot, 0.50)),
            Line("input_ms_p99", Percentile(bot, 0.99)),
            Line("frame_cpu_ms_p50", Percentile(total, 0.50)),
            Line("frame_cpu_ms_p99", Percentile(total, 0.99)),
            // The game alone (the bot's time taken out), then with the bot.
            Line("realtime_factor", frames * Frame / Math.Max(wall - botSeconds, 1e-9)),
            Line("realtime_factor_with_bot", frames * Frame / Math.Max(wall, 1e-9)),
            Line("bot_share", botSeconds / Math.Max(wall, 1e-9)),
            Line("renderers", engine.Rendering.RendererCount),
            Line("triangles_per_frame", sink.Triangles / (double)(frames + warmFrames)),
            Line("warm_up_game_s", (warmFrames - warmUp) * Frame),
            Line("warm_up_wall_s", warmWall),
            Line("objects", engine.Objects.Count),
        ];
        if (sites is not null)
        {
            lines.AddRange(sites.Report(15, outside));
            lines.AddRange(worst);
        }
        return lines;
    }

    private static void Frame1(Engine engine, NullGeometrySink sink, NullPainter painter)
    {
        engine.Step(Frame);
        Draw(engine, sink, painter);
    }

    private static void Draw(Engine engine, NullGeometrySink sink, NullPainter painter)
    {
        Camera? camera = engine.Rendering.MainCamera;
        if (camera is not null)
        {
            RectF view = camera.ViewRect;
            foreach (Renderer r in engine.Rendering.GetDrawList())
            {
                if (r.Bounds.Overlaps(view))
                    r.BuildGeometry(sink);
            }
        }
        engine.Ui.Render(painter);
    }

    /// <summary>Passes input through from the scene's source (the bot, or none) and keeps the time it took.</summary>
    private sealed class TimedInput(IInputSource? inner) : IInputSource
    {
        private long _ticks;

        public void Poll(InputState state, Engine engine)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner?.Poll(state, engine);
            _ticks += Stopwatch.GetTimestamp() - t0;
        }

        public long TakeTicks()
        {
            long t = _ticks;
            _ticks = 0;
            return t;
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Line(string name, double value) =>
        $"{name}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}";
}
