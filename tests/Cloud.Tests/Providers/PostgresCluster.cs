using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace DisasterDash.Cloud.Tests.Providers;

/// <summary>
/// A throwaway PostgreSQL cluster for this test run: initdb into a temporary folder, started with pg_ctl on a
/// free loopback port, stopped and removed when the run ends. Each test cloud gets a schema of its own. The
/// server refuses to run as root, so under root it runs as the "postgres" system user, owner of the folder.
/// </summary>
public sealed class PostgresCluster
{
    private static readonly Lazy<PostgresCluster?> Shared = new(Start);
    private static int _schemas;

    private readonly string _folder;
    private readonly string _bin;
    private readonly string? _runAs;

    private PostgresCluster(string folder, string bin, string? runAs, int port)
    {
        _folder = folder;
        _bin = bin;
        _runAs = runAs;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Why the PostgreSQL runs are skipped here, or null when they run.</summary>
    public static string? SkipReason => FindBinaries() == null
        ? "PostgreSQL runs skipped: initdb and pg_ctl were found neither on PATH nor under /usr/lib/postgresql/*/bin (install the postgresql package)."
        : null;

    /// <summary>The run's cluster, started on first use.</summary>
    public static PostgresCluster Instance => Shared.Value ?? throw new InvalidOperationException(SkipReason);

    /// <summary>A connection string to a fresh, empty schema of the cluster.</summary>
    public string NewSchema()
    {
        string schema = $"t{Environment.ProcessId}_{Interlocked.Increment(ref _schemas)}";
        string admin = ConnectionString(null);
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            command.ExecuteNonQuery();
        }

        return ConnectionString(schema);
    }

    private string ConnectionString(string? schema) =>
        $"Host=127.0.0.1;Port={Port};Username=dd;Database=postgres;Pooling=true;Maximum Pool Size=20"
        + (schema == null ? "" : $";Search Path={schema}");

    private static PostgresCluster? Start()
    {
        string? bin = FindBinaries();
        if (bin == null)
        {
            return null;
        }

        string? runAsUser = Environment.UserName == "root" ? "postgres" : null;
        RemoveLeftOvers(bin, runAsUser);
        string folder = Path.Combine(Path.GetTempPath(), $"{FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        string? runAs = runAsUser;
        if (runAs != null)
        {
            Run("chown", null, "-R", $"{runAs}:", folder);
        }

        int port = FreePort();
        var cluster = new PostgresCluster(folder, bin, runAs, port);
        string data = Path.Combine(folder, "data");
        cluster.Tool("initdb", "-D", data, "-U", "dd", "--auth=trust", "-E", "UTF8", "--locale=C", "--no-sync");
        cluster.Tool("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start",
            "-o", $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=64MB");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Remove();
        return cluster;
    }

    private const string FolderPrefix = "dd-pg-tests-";

    // A run that was killed, or whose test host was ended before its exit handler finished, leaves its cluster
    // (running, holding shared memory and a port) or its folder behind: those of test hosts that are gone are
    // stopped and removed before a new one starts.
    private static void RemoveLeftOvers(string bin, string? runAs)
    {
        foreach (string folder in Directory.EnumerateDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            string name = Path.GetFileName(folder);
            string[] parts = name[FolderPrefix.Length..].Split('-');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int owner) || IsRunning(owner))
            {
                continue;
            }

            var leftOver = new PostgresCluster(folder, bin, runAs, 0);
            try
            {
                if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")))
                {
                    leftOver.Tool("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop");
                }
            }
            catch (InvalidOperationException)
            {
                // Not running after all (a stale pid file): the folder goes all the same.
            }

            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Another run is removing it at the same moment, or it is not ours to remove.
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private void Remove()
    {
        try
        {
            Tool("pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private void Tool(string name, params string[] arguments) => Run(Path.Combine(_bin, name), _runAs, arguments);

    private static void Run(string file, string? runAs, params string[] arguments)
    {
        var start = new ProcessStartInfo(runAs == null ? file : "runuser")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runAs != null)
        {
            foreach (string part in new[] { "-u", runAs, "--", file })
            {
                start.ArgumentList.Add(part);
            }
        }

        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({process.ExitCode}): {error}{output.Result}");
        }
    }

    private static string? FindBinaries()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).ToList();
        const string debian = "/usr/lib/postgresql";
        if (Directory.Exists(debian))
        {
            folders.AddRange(Directory.GetDirectories(debian).OrderDescending().Select(v => Path.Combine(v, "bin")));
        }

        return folders.FirstOrDefault(f => f.Length > 0 && File.Exists(Path.Combine(f, "initdb")) && File.Exists(Path.Combine(f, "pg_ctl")));
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
