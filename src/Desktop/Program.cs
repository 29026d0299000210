using System.Runtime.InteropServices;
using DisasterDash.Desktop.Hosting;
using DisasterDash.Platform.Diagnostics;

// The game's window. Options are described by --help.
StartupTimeline.Mark("main");
// The same executable serves the game's cloud in a process of its own, started by the window.
if (args is [CloudServiceProcess.Option, string cloudData])
    return CloudServiceProcess.Serve(cloudData);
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
    using var game = DesktopGame.Open(options);
    // Ctrl+C and a termination signal close the window as its close button does: the cloud and the files are shut properly.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
    game.Run();
    if (game.StartFailure is string failure)
    {
        Console.Error.WriteLine(failure);
        return 2;
    }
    if (options.Frames is not null)
    {
        foreach (string line in game.FrameReport)
            Console.WriteLine(line);
    }
    return 0;

    void Close(PosixSignalContext signal)
    {
        signal.Cancel = true;
        Console.Error.WriteLine($"{signal.Signal}: closing the window");
        game.RequestClose();
    }
}
catch (FileNotFoundException ex)
{
    Console.Error.WriteLine($"error: {ex.Message}");
    return 1;
}
