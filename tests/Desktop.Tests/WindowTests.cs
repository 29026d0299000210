/*
 * Runs the built desktop program as a real process on a private X server and judges it from
 * outside, by its exit code, its printed text and the screenshot it saves. Each test starts its
 * own XServer and temporary folder, passes the display to RunDesktop and deletes the folder at the
 * end. ColourStats then tells a drawn frame from a blank one without a reference picture.
 */
using System.Diagnostics;
using SkiaSharp;

namespace DisasterDash.Desktop.Tests;

public class WindowTests
{
    [WindowFact]
    public void TheWindowShowsTheStartScene()
    {
        using XServer? x = XServer.Start(out string failure);
        Assert.True(x is not null, failure);
        string work = Directory.CreateTempSubdirectory("dd-window-").FullName;
        string shot = Path.Combine(work, "start.png");
        try
        {
            // Information lines are printed only with --verbose.
            var (exit, output) = RunDesktop(x!.Display, "--frames", "45", "--screenshot", shot, "--seed", "1",
                "--data-dir", Path.Combine(work, "data"), "--verbose");

            Assert.True(exit == 0, $"the window exited with {exit}:\n{output}");
            Assert.Contains("scene 0 (boot) loaded", output);
            Assert.Matches(@"frame_ms_p99: \d", output);
            Assert.Matches(@"first_frame_ms: \d", output);

            using SKBitmap bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            var (distinct, dominant) = ColourStats(bitmap);
            // Two limits are needed: a nearly empty frame can hold many colours in one small
            // corner, and a frame split between two flat colours has no dominant one.
            Assert.True(distinct >= 48, $"only {distinct} colours: the frame looks blank");
            Assert.True(dominant < 0.97, $"one colour covers {dominant:P0} of the frame");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [WindowFact]
    public void A_start_scene_that_does_not_exist_is_a_clear_message_and_exit_code_2()
    {
        using XServer? x = XServer.Start(out string failure);
        Assert.True(x is not null, failure);
        string work = Directory.CreateTempSubdirectory("dd-window-").FullName;
        try
        {
            var (exit, output) = RunDesktop(x!.Display, "--scene", "9", "--frames", "5", "--data-dir", Path.Combine(work, "data"));

            Assert.True(exit == 2, $"the window exited with {exit}:\n{output}");
            Assert.Contains("there is no scene 9; the scenes are 0, 1, 2, 3, 4, 5, 6, 7", output);
            // Lines of a .NET stack trace begin with this text, so the message must come without
            // one.
            Assert.DoesNotContain("   at ", output);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static (int Exit, string Output) RunDesktop(string display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "DisasterDash.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using Process p = Process.Start(start)!;
        // Both streams are read while the process runs; if either pipe filled up, the program
        // would block on writing and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // Killing the whole tree closes the pipes, which lets the two reads finish and their
            // text go into the failure message.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>How many different colours the frame has, and the share of the most common one.</summary>
    private static (int Distinct, double Dominant) ColourStats(SKBitmap bitmap)
    {
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < bitmap.Height; y += 2)
        {
            // Every second pixel both ways is enough: a 1280×720 frame gives 640 × 360 = 230,400
            // samples.
            for (int x = 0; x < bitmap.Width; x += 2)
            {
                SKColor c = bitmap.GetPixel(x, y);
                // Packs the colour into one number without alpha: red 1, green 2, blue 3 gives
                // 0x010203.
                uint key = (uint)(c.Red << 16 | c.Green << 8 | c.Blue);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        int total = counts.Values.Sum();
        return (counts.Count, counts.Values.Max() / (double)total);
    }
}
