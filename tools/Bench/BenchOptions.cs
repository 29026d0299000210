/*
 * Turns the command line into one immutable record that Program.cs uses to pick a bench and that
 * most benches then read. Parsing takes two passes: GameOptions takes the arguments it knows, and
 * the loop here handles what it leaves over. A bad value or unknown argument throws
 * ArgumentException, which Program.cs answers with the message, the usage text and exit code 2.
 * Mode flags may be combined; Program.cs then runs just the first that matches, in the order bare
 * window, art, startup, window, lay, headless.
 */
using System.Globalization;
using DisasterDash.Game.Scenes;

namespace DisasterDash.Bench;

/// <summary>The bench's command line: what to run, for how long, and headless or in the window.</summary>
internal sealed record BenchOptions
{
    public const string Usage = """
        usage: Bench [--scene N] [--seconds S] [--seed N] [--bot] [--map N] [--window] [--alloc-types] [--alloc-sites] [--lay N] [--startup] [--uncapped] [--art] [--through-menus]
          steps a scene headless at 60 frames a game second and prints one "name: value" a line;
          --window runs the real window (needs a display, e.g. under xvfb-run) and prints its frame times, fps,
            allocations on every thread and peak memory; --uncapped runs it without fixed step and vsync;
          --lay N times N ground-unit layings on each map (or on --map N) instead of running a scene;
          --startup times the window's first drawn frame (plain and --scene 7) beside a bare MonoGame window's;
          --art draws every art set and prints each one's pixel bytes (MB), largest first;
          --through-menus (with --window) starts on the main menu and presses Enter and the arrows as a player would,
            through map selection into the run (needs xdotool); the figures cover the whole way;
          --alloc-types also samples what the measured frames allocate and prints the commonest types (by thread);
          --alloc-sites also counts the main thread's bytes by callback (component type and callback) and prints the
            largest, and what the frames allocate outside every callback; both work headless and with --window
        """;

    /// <summary>
    /// Parse fills StartScene even when no scene was given, and WindowBench relies on that when it
    /// reads the value without a null check.
    /// </summary>
    public GameOptions Game { get; init; } = new() { StartScene = 0, Seed = 1 };
    /// <summary>
    /// Game seconds, turned into frames at 60 a second: 0.5 gives 30 frames. The headless run
    /// rounds and measures at least one frame.
    /// </summary>
    public float Seconds { get; init; } = 30f;
    public bool Window { get; init; }
    public bool AllocationTypes { get; init; }
    public bool AllocationSites { get; init; }
    /// <summary>
    /// Zero means no laying was asked for, which is why Parse refuses 0 as a value.
    /// </summary>
    public int LayUnits { get; init; }
    public bool Startup { get; init; }
    public bool ArtBytes { get; init; }
    /// <summary>
    /// Read by WindowBench alone, which passes it on to the window's process.
    /// </summary>
    public bool Uncapped { get; init; }
    /// <summary>
    /// Left out of the usage text because StartupBench passes it, with or without --fill, to the
    /// fresh processes it starts.
    /// </summary>
    public bool BareWindow { get; init; }
    public bool BareFill { get; init; }
    public bool ThroughMenus { get; init; }

    public static BenchOptions Parse(string[] args)
    {
        // Runs first, so an option both parsers knew would never reach the switch below.
        GameOptions game = GameOptions.Parse(args, out List<string> rest);
        // The seed is 1 unless --seed is among the raw arguments, so runs without it repeat the
        // same seed whatever default GameOptions holds.
        var options = new BenchOptions
        {
            Game = game with { StartScene = game.StartScene ?? 0, Seed = args.Contains("--seed") ? game.Seed : 1 },
        };
        for (int i = 0; i < rest.Count; i++)
        {
            switch (rest[i])
            {
                // The guard needs a following argument; a trailing --seconds falls to the default
                // case and is reported as unknown.
                case "--seconds" when i + 1 < rest.Count:
                    // The ++i consumes the value, so the loop does not take it for an option. The
                    // invariant culture reads 2.5 alike on every machine.
                    options = options with
                    {
                        Seconds = float.TryParse(rest[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f
                            ? s
                            : throw new ArgumentException("--seconds takes a positive number"),
                    };
                    break;
                case "--lay" when i + 1 < rest.Count:
                    options = options with
                    {
                        LayUnits = int.TryParse(rest[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
                            ? n
                            : throw new ArgumentException("--lay takes a positive whole number"),
                    };
                    break;
                case "--alloc-types":
                    options = options with { AllocationTypes = true };
                    break;
                case "--alloc-sites":
                    options = options with { AllocationSites = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--art":
                    options = options with { ArtBytes = true };
                    break;
                case "--startup":
                    options = options with { Startup = true };
                    break;
                case "--bare-window":
                    options = options with { BareWindow = true };
                    break;
                case "--fill":
                    options = options with { BareFill = true };
                    break;
                case "--through-menus":
                    options = options with { ThroughMenus = true };
                    break;
                case "--window":
                    options = options with { Window = true };
                    break;
                default:
                    throw new ArgumentException($"unknown option {rest[i]}");
            }
        }
        return options;
    }
}
