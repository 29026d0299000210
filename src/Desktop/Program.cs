using DisasterDash.Desktop.Hosting;
using DisasterDash.Platform.Diagnostics;

// The game's window. Options are described by --help.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

Log.MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;

try
{
    using var game = new DesktopGame(options);
    game.Run();
    if (options.Frames is not null)
    {
        foreach (string line in game.FrameReport)
            Console.WriteLine(line);
    }
    return 0;
}
catch (FileNotFoundException ex)
{
    Console.Error.WriteLine($"error: {ex.Message}");
    return 1;
}
