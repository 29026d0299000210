/*
 * Checks the life of the cloud service's separate process: it starts, answers, keeps its data
 * between runs, and ends when its owner closes it or dies. The tests start it in three ways:
 * directly through CloudServiceProcess, through GameCloud.Connect, or as a child of a shell or a
 * real window. They take its process id and watch that id with HasEnded. HasEnded and Children
 * read /proc, so these tests need Linux. Each test works below its own temporary folder, which
 * Dispose deletes.
 */
using System.Diagnostics;
using DisasterDash.Desktop.Hosting;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Desktop.Tests;

/// <summary>The game's cloud service in its own process: the real executable, on a loopback port, with a temporary folder.</summary>
public sealed class CloudServiceProcessTests : IDisposable
{
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("dd-cloud-child-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public async Task The_service_answers_keeps_its_accounts_in_its_folder_and_ends_when_closed()
    {
        string folder = Path.Combine(_work, "cloud");
        string userId;
        int id;
        using (CloudServiceProcess service = CloudServiceProcess.Start(folder, Within))
        {
            // Copied out because the id is needed after the using block has disposed the service,
            // when its end is checked.
            id = service.Id;
            Assert.True(service.BaseUrl.IsLoopback, service.BaseUrl.ToString());
            Assert.NotEqual(Environment.ProcessId, id);
            Assert.True(service.PeakMemory > 0);
            // The client's own folder is named here and again for the second client below, which
            // can then reload the player without signing up anew.
            using var client = new CloudClient(service.BaseUrl, Path.Combine(_work, "client"));
            Assert.True(await client.IsReachableAsync(Within));
            CloudResult<CloudSignIn> signUp = await client.Auth.SignUpAnonymouslyAsync();
            Assert.True(signUp.IsSucceeded, signUp.Error?.Message);
            userId = signUp.Value!.User.UserId;
        }
        Assert.True(HasEnded(id), $"process {id} still runs after the service was closed");
        Assert.True(File.Exists(Path.Combine(folder, "accounts.db")));

        // A new service on the same folder knows the player: its data lives in the folder, not in the process.
        using (CloudServiceProcess again = CloudServiceProcess.Start(folder, Within))
        {
            using var client = new CloudClient(again.BaseUrl, Path.Combine(_work, "client"));
            CloudResult<CloudUser> user = await client.Auth.ReloadUserAsync();
            Assert.True(user.IsSucceeded, user.Error?.Message);
            // The same id from a new process and a new client object shows that the account was
            // read back and not created again.
            Assert.Equal(userId, user.Value!.UserId);
        }
    }

    [Fact]
    public void The_service_ends_when_its_standard_input_ends_as_it_does_when_the_game_dies()
    {
        // A shell stands for the game: it holds the write end of the service's input, and is killed outright.
        string dll = Path.Combine(AppContext.BaseDirectory, "DisasterDash.Desktop.dll");
        var shell = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        shell.ArgumentList.Add("-c");
        // After -c and the script, sh takes the next arguments as $0, $1 and $2: here the dotnet
        // host, the dll and the service's folder. The sleep writes nothing and only keeps the pipe
        // open. $! is the last process of the background pipeline, so the service and not the
        // sleep, and wait keeps the shell alive as the parent of both.
        shell.ArgumentList.Add("sleep 600 | \"$0\" \"$1\" --cloud-service \"$2\" & echo $!; wait");
        shell.ArgumentList.Add(DotnetHost);
        shell.ArgumentList.Add(dll);
        shell.ArgumentList.Add(Path.Combine(_work, "cloud"));
        using Process game = Process.Start(shell)!;
        try
        {
            // The shell and the service write to the same output: the echoed process id is read
            // first, then the service's own line with its address.
            int service = int.Parse(game.StandardOutput.ReadLine()!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.StartsWith("cloud service at http://127.0.0.1:", ReadLine(game, Within));
            // The shell has two children, the sleep and the service; Single fails the test if
            // there is any other number of candidates.
            int sleeper = Children(game.Id).Single(pid => pid != service);
            // Waiting a second for an end that must not come rules out a service that stops by
            // itself, so the end seen below can be put down to the closed input.
            Assert.False(HasEnded(service, TimeSpan.FromSeconds(1)), "the service ended with its input still open");

            // The sleep holds the write end of the pipe, so its death gives the service end of
            // file on its standard input.
            Process.GetProcessById(sleeper).Kill();

            Assert.True(HasEnded(service), $"the service (process {service}) still runs after its input ended");
        }
        finally
        {
            // Runs when an assertion fails too, so that neither the shell nor a service still
            // alive outlasts the test.
            game.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_service_that_cannot_start_leaves_the_game_offline_with_a_clear_message()
    {
        // The service's folder cannot be made: a file stands where it should be.
        string data = Path.Combine(_work, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "cloud"), "not a folder");
        using LogCapture log = Log.Capture();

        using GameCloud cloud = GameCloud.Connect(null, data);

        // Connect does not throw when the service fails: it returns an object with no client and
        // no service, and the reason is found only in the log.
        Assert.Null(cloud.Client);
        Assert.Null(cloud.Service);
        Assert.True(log.Contains("the game's cloud service could not start (it ended before it answered", LogLevel.Error),
            string.Join('\n', log.Lines));
        Assert.Contains(log.Lines, l => l.Message.EndsWith("playing without saving to the cloud", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_service_that_dies_leaves_the_client_failing_as_offline_not_hanging()
    {
        using GameCloud cloud = GameCloud.Connect(null, Path.Combine(_work, "data"));
        CloudServiceProcess service = cloud.Service!;
        Assert.True(await cloud.Client!.IsReachableAsync(Within));

        // Killed by process id and not by disposing it, so the client gets no notice and must find
        // out from its next request.
        Process.GetProcessById(service.Id).Kill();
        // Waits for the end first; a request sent while the process was still dying might yet be
        // answered.
        Assert.True(HasEnded(service.Id));

        Assert.False(await cloud.Client.IsReachableAsync(TimeSpan.FromSeconds(10)));
        CloudResult<CloudSignIn> signUp = await cloud.Client.Auth.SignUpAnonymouslyAsync();
        Assert.True(signUp.IsFailed);
        Assert.StartsWith("The cloud service could not be reached", signUp.Error!.Message);
    }

    [WindowFact]
    public void The_windows_service_ends_with_the_window_even_when_the_window_is_killed()
    {
        using XServer? x = XServer.Start(out string failure);
        Assert.True(x is not null, failure);
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // So many frames keep the window open well past the checks, and --verbose makes it print
        // the line with the service's process id.
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "DisasterDash.Desktop.dll"), "--frames", "100000",
                     "--data-dir", Path.Combine(_work, "data"), "--verbose" })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = x!.Display;
        using Process window = Process.Start(start)!;
        try
        {
            // Standard output is drained in the background: if its pipe filled up, the window
            // would block on writing and never reach the line awaited on standard error.
            Task<string> output = window.StandardOutput.ReadToEndAsync();
            int service = -1;
            var clock = Stopwatch.StartNew();
            while (service < 0 && clock.Elapsed < Within && window.StandardError.ReadLine() is string line)
            {
                var said = System.Text.RegularExpressions.Regex.Match(line, @"the game's service at http://127\.0\.0\.1:\d+/ \(process (\d+)\)");
                if (said.Success)
                    service = int.Parse(said.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            Assert.True(service > 0, "the window never said where its service is");
            // Must be checked while the window lives, because an orphaned process is given a new
            // parent.
            Assert.Contains(service, Children(window.Id));

            window.Kill(); // SIGKILL: the window has no say in it
            window.WaitForExit();

            Assert.True(HasEnded(service), $"the service (process {service}) outlived its window");
        }
        finally
        {
            if (!window.HasExited)
                window.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// When the tests themselves run under dotnet the same executable is reused; under any other
    /// host, dotnet is looked up on the PATH.
    /// </summary>
    private static string DotnetHost =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    private static string? ReadLine(Process process, TimeSpan within)
    {
        Task<string?> line = process.StandardOutput.ReadLineAsync();
        // Null stands for both a timeout and the end of the output, and the caller's StartsWith
        // assertion fails on either.
        return line.Wait(within) ? line.Result : null;
    }

    private static bool HasEnded(int pid) => HasEnded(pid, TimeSpan.FromSeconds(20));

    /// <summary>
    /// Polls every 50 ms, since a process that this one did not start cannot be waited for by its
    /// exit code. Running out of time gives false, which one test expects.
    /// </summary>
    private static bool HasEnded(int pid, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            // A process that ended but was not reaped yet is a zombie: it serves nothing.
            if (!File.Exists($"/proc/{pid}/stat") || File.ReadAllText($"/proc/{pid}/stat").Split(' ')[2] == "Z")
                return true;
            Thread.Sleep(50);
        }
        return false;
    }

    internal static int[] Children(int parent) =>
        [.. Directory.GetDirectories("/proc")
            .Select(d => int.TryParse(Path.GetFileName(d), out int pid) ? pid : -1)
            .Where(pid => pid > 0 && ParentOf(pid) == parent)];

    private static int ParentOf(int pid)
    {
        try
        {
            // "pid (name) state ppid ...": the name may hold spaces, so read after its closing parenthesis.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // For "12 (a b) S 7 ..." the text after the last parenthesis and its space is "S 7
            // ...", so item 1 is the parent, 7.
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The process ended between the listing and this read; -1 matches no real parent, so
            // it is simply left out.
            return -1;
        }
    }
}
