using System.Diagnostics;
using System.Runtime.InteropServices;
using DisasterDash.Cloud.Hosting;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// The game's own cloud service in a process of its own: the game's executable started again with
/// <see cref="Option"/>, which serves the cloud on a free loopback port with its database in the given
/// folder and prints its address as its first line. Its requests then cost the game's process neither
/// allocations nor the web server's memory. It ends when the game closes its standard input, which the
/// system does when the game ends in any way, or when it is closed itself.
/// </summary>
internal sealed class CloudServiceProcess : IDisposable
{
    /// <summary>The hidden option that makes the executable the cloud service alone: <c>--cloud-service FOLDER</c>.</summary>
    public const string Option = "--cloud-service";

    private const string AddressPrefix = "cloud service at ";
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly Task _forwarding;
    private volatile bool _stopping;

    private CloudServiceProcess(Process process, Uri baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
        Id = process.Id;
        // What the service logs after its address (its warnings) goes where the game's own lines go.
        _forwarding = Task.Run(Forward);
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            if (!_stopping)
                Log.Error($"the game's cloud service stopped (exit code {ExitCode()}); runs are kept on this device until the game starts again");
        };
    }

    /// <summary>The address clients use, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseUrl { get; }

    /// <summary>The service's process id.</summary>
    public int Id { get; }

    /// <summary>The most memory the service's process has held so far, in bytes (0 once it has ended).</summary>
    public long PeakMemory
    {
        get
        {
            try
            {
                _process.Refresh();
                return _process.HasExited ? 0 : _process.PeakWorkingSet64;
            }
            catch (InvalidOperationException)
            {
                return 0;
            }
        }
    }

    /// <summary>
    /// Starts the service with its database in <paramref name="dataDir"/> and waits for its address.
    /// </summary>
    /// <exception cref="InvalidOperationException">It could not be started, ended before it answered, or said nothing in time.</exception>
    public static CloudServiceProcess Start(string dataDir, TimeSpan within)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        AddCommand(start);
        start.ArgumentList.Add(Option);
        start.ArgumentList.Add(dataDir);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException($"{start.FileName} could not be started: {ex.Message}", ex);
        }
        try
        {
            Task<string?> first = process.StandardOutput.ReadLineAsync();
            if (!first.Wait(within))
                throw new InvalidOperationException($"it gave no address within {within.TotalSeconds:0} s");
            string? line = first.Result;
            if (line is null)
            {
                process.WaitForExit(StopWait);
                throw new InvalidOperationException($"it ended before it answered (exit code {(process.HasExited ? process.ExitCode : -1)})");
            }
            if (!line.StartsWith(AddressPrefix, StringComparison.Ordinal)
                || !Uri.TryCreate(line[AddressPrefix.Length..], UriKind.Absolute, out Uri? url) || !url.IsLoopback)
                throw new InvalidOperationException($"it answered '{line}' instead of its address");
            return new CloudServiceProcess(process, url);
        }
        catch
        {
            Kill(process);
            process.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The service's side: serves until standard input ends (the game closed it, or ended) or a termination
    /// signal comes. An interrupt (Ctrl+C in a terminal reaches the whole group) is left to the game, which
    /// closes its window and then this service, so that the run it saves on the way out still finds it.
    /// </summary>
    public static int Serve(string dataDir)
    {
        RunningCloud cloud;
        try
        {
            cloud = CloudHost.StartAsync(dataDir).GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"the game's cloud service could not start: {ex.GetBaseException().Message}");
            return 1;
        }
        using var stop = new ManualResetEventSlim();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => signal.Cancel = true);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Set();
        });
        var watch = new Thread(() =>
        {
            using Stream input = Console.OpenStandardInput();
            byte[] buffer = new byte[64];
            while (input.Read(buffer) > 0)
            {
            }
            stop.Set();
        }) { IsBackground = true, Name = "game watch" };
        watch.Start();
        Console.Out.WriteLine(AddressPrefix + cloud.BaseUrl.AbsoluteUri);
        Console.Out.Flush();
        stop.Wait();
        cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>Closes the service's standard input and waits for it to end; it is killed when it does not in time.</summary>
    public void Dispose()
    {
        _stopping = true;
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
            // It ended already.
        }
        if (!_process.WaitForExit(StopWait))
        {
            Log.Warning($"the game's cloud service did not stop within {StopWait.TotalSeconds:0} s; it is ended");
            Kill(_process);
        }
        _forwarding.Wait(StopWait);
        _process.Dispose();
    }

    private async Task Forward()
    {
        string? line;
        while ((line = await _process.StandardOutput.ReadLineAsync().ConfigureAwait(false)) is not null)
            Console.Out.WriteLine(line);
    }

    private string ExitCode()
    {
        try
        {
            return _process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidOperationException)
        {
            return "unknown";
        }
    }

    // The executable that runs this game: its own (apphost) when it was started as itself, else the dotnet
    // host with the game's assembly (`dotnet DisasterDash.Desktop.dll`, the tests).
    private static void AddCommand(ProcessStartInfo start)
    {
        string? host = Environment.ProcessPath;
        string game = typeof(CloudServiceProcess).Assembly.Location;
        bool ownExecutable = host is not null && !IsDotnetHost(host)
            && System.Reflection.Assembly.GetEntryAssembly() == typeof(CloudServiceProcess).Assembly;
        if (ownExecutable)
        {
            start.FileName = host!;
            return;
        }
        start.FileName = host is not null && IsDotnetHost(host) ? host : "dotnet";
        start.ArgumentList.Add(game);
    }

    private static bool IsDotnetHost(string path) =>
        Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    private static void Kill(Process process)
    {
        try
        {
            process.Kill();
            process.WaitForExit(StopWait);
        }
        catch (InvalidOperationException)
        {
            // It ended already.
        }
    }
}
