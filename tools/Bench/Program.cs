using DisasterDash.Bench;
using DisasterDash.Platform.Diagnostics;

// Frame-time and allocation figures of a scene, headless or in the window.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

// Nothing but warnings and errors is printed while frames are timed.
Log.MinimumLevel = LogLevel.Warning;

IEnumerable<string> lines = options.BareWindow ? StartupBench.RunBareWindow(options.BareFill)
    : options.ArtBytes ? ArtBench.Run()
    : options.Startup ? StartupBench.Run(options)
    : options.Window ? WindowBench.Run(options)
    : options.LayUnits > 0 ? LayBench.Run(options)
    : HeadlessBench.Run(options);
foreach (string line in lines)
    Console.WriteLine(line);
return 0;
