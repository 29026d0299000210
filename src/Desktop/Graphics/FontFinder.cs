/*
 * Tries the fixed paths in order and starts the fc-match process only when none of them exists. A
 * path is returned only after the file was seen to exist; otherwise the search ends in an
 * exception, never in null.
 */
using System.Diagnostics;

namespace DisasterDash.Desktop.Graphics;

/// <summary>Finds DejaVu Sans among the system's fonts: the usual Debian path first, then fontconfig.</summary>
internal static class FontFinder
{
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    /// <summary>The font file's path; throws with what to install when there is none.</summary>
    public static string FindDejaVuSans()
    {
        foreach (string path in KnownPaths)
        {
            if (File.Exists(path))
                return path;
        }
        string? matched = AskFontconfig();
        // Fontconfig answers with its closest match even when the wanted font is missing, so the
        // file name decides: LiberationSans.ttf is refused, while DejaVuSans-Bold.ttf would pass
        // the prefix test.
        if (matched is not null && File.Exists(matched) && Path.GetFileName(matched).StartsWith("DejaVuSans", StringComparison.Ordinal))
            return matched;
        throw new FileNotFoundException(
            "DejaVu Sans was not found (looked in the usual font folders and asked fc-match). "
            + "Install it, for example with: apt-get install fonts-dejavu-core");
    }

    private static string? AskFontconfig()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", "-f %{file} \"DejaVu Sans\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
                return null;
            // Reading to the end comes before waiting, since a child blocked on a full output pipe
            // would not exit. The two-second limit therefore covers only the exit after the output
            // has closed.
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
