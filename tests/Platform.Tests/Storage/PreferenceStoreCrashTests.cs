using System.Diagnostics;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Platform.Tests.Storage;

/// <summary>Kills a process that writes preferences nonstop and checks the file after every kill.</summary>
public sealed class PreferenceStoreCrashTests : IDisposable
{
    private const string WriterName = "DisasterDash.PrefsCrash.dll";
    private const int PayloadLength = 64 * 1024;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dd-prefs-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheFileHoldsTheOldOrTheNewValueAfterAKill()
    {
        string writer = FindWriter();
        Directory.CreateDirectory(_folder);
        var random = new Random(20);
        int last = 0;
        for (int round = 0; round < 25; round++)
        {
            using Process child = StartWriter(writer);
            // The writer reports what it read: exactly what the previous kill left behind.
            Assert.Equal($"ready {last}", child.StandardOutput.ReadLine());
            // Let it write for a moment, so the kill lands somewhere inside the stream of saves.
            Thread.Sleep(random.Next(2, 40));
            child.Kill(); // SIGKILL on Unix: no handler, no flush, no clean-up
            child.WaitForExit();

            var store = new PreferenceStore(_folder);
            int counter = store.GetInt("counter");
            string payload = store.GetString("payload");
            Assert.Empty(Directory.GetFiles(_folder, "*.broken-*"));
            Assert.True(counter >= last, $"counter went back from {last} to {counter}");
            // Step n saves the payload of n, then the counter n: a kill between the two leaves the
            // payload one step ahead.
            Assert.True(IsPayload(payload, counter) || IsPayload(payload, counter + 1) || (counter == 0 && payload == ""),
                $"payload does not match counter {counter}: {payload[..Math.Min(payload.Length, 20)]}");
            last = counter;
        }
        Assert.True(last > 0, "the writer never saved anything");
    }

    private static bool IsPayload(string payload, int step)
    {
        string head = $"step {step} ";
        char letter = (char)('a' + step % 26);
        return payload.Length == head.Length + PayloadLength && payload.StartsWith(head, StringComparison.Ordinal)
            && payload.AsSpan(head.Length).IndexOfAnyExcept(letter) < 0;
    }

    private Process StartWriter(string writer)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(_folder);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
    }

    // Next to the tests when they reference the tool, otherwise in the tool's own output of the same
    // configuration.
    private static string FindWriter()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, WriterName);
        if (File.Exists(beside))
            return beside;
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent?.Name ?? "Debug";
        for (DirectoryInfo? dir = output; dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tools", "PrefsCrash", "bin", configuration, framework, WriterName);
            if (File.Exists(candidate))
                return candidate;
        }
        Assert.Fail("the crash writer is not built: build tools/PrefsCrash first");
        return "";
    }
}
