using System.Globalization;
using DisasterDash.Game.Scenes;

namespace DisasterDash.Desktop.Hosting;

/// <summary>The window's command line: the game's own options plus the window-only ones.</summary>
public sealed record DesktopOptions
{
    public const string Usage = """
        usage: DisasterDash.Desktop [options]
          --scene N          start at build index N
          --seed N           seed of the random source
          --lang en|ar       force the language
          --data-dir DIR     folder for preferences and the local cloud
          --bot              let the bot play the run
          --map N            map 0-5 for the run
          --cloud URL        use a shared cloud server
          --frames N         render N frames (at a fixed 1/60 s step), print frame times, exit 0
          --screenshot FILE  with --frames: write the last frame to FILE as PNG first
          --windowed-size WxH  window size in pixels (default 1280x720)
          --showcase         open the renderer's showcase instead of the game
          --uncapped         with --frames: no fixed step and no vsync, frames as fast as they come
          --verbose          print every log line (by default only warnings and errors)
          --alloc-types      with --frames: also print the commonest types allocated after the warm-up, by thread
          --alloc-sites      with --frames: also print the main thread's bytes after the warm-up by callback
        """;

    public GameOptions Game { get; init; } = new();

    /// <summary>PNG to write after <see cref="Frames"/> frames.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to render before exiting; null runs until the player quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Open the renderer's showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Print information lines of the log as well as warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Draws as fast as it can: no fixed step, no vsync (for frame-time figures).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Samples the types allocated after the warm-up (for the bench's allocation hunt).</summary>
    public bool AllocationTypes { get; init; }

    /// <summary>Counts the main thread's bytes by callback after the warm-up (for the bench's allocation hunt).</summary>
    public bool AllocationSites { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Parses the command line; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        GameOptions game = GameOptions.Parse(args, out List<string> rest);
        var options = new DesktopOptions { Game = game };
        for (int i = 0; i < rest.Count; i++)
        {
            string arg = rest[i];
            string Next() => i + 1 < rest.Count ? rest[++i] : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--screenshot":
                    options = options with { ScreenshotPath = Next() };
                    break;
                case "--frames":
                    int frames = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
                        ? n
                        : throw new ArgumentException("--frames takes a positive whole number");
                    options = options with { Frames = frames };
                    break;
                case "--windowed-size":
                    string[] parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64)
                        throw new ArgumentException("--windowed-size takes WIDTHxHEIGHT, at least 64x64");
                    options = options with { Width = w, Height = h };
                    break;
                case "--showcase":
                    options = options with { Showcase = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--alloc-sites":
                    options = options with { AllocationSites = true };
                    break;
                case "--alloc-types":
                    options = options with { AllocationTypes = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                default:
                    throw new ArgumentException($"unknown option {arg}");
            }
        }
        if (options.ScreenshotPath is not null && options.Frames is null)
            throw new ArgumentException("--screenshot needs --frames N");
        return options;
    }
}
