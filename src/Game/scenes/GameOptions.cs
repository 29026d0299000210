namespace DisasterDash.Game.Scenes;

/// <summary>How this process of the game was started (command-line options of the window and the tools).</summary>
public sealed record GameOptions
{
    /// <summary>Build index to start at; null starts at the boot scene.</summary>
    public int? StartScene { get; init; }

    /// <summary>Seed of the one random source; the same seed replays the same run.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>"en" or "ar" to force the language; null keeps the stored choice.</summary>
    public string? Language { get; init; }

    /// <summary>Folder for preferences, the signed-in user and the embedded cloud's database.</summary>
    public string? DataDir { get; init; }

    /// <summary>Let the built-in bot play the run instead of the player.</summary>
    public bool Bot { get; init; }

    /// <summary>Map (background value 0..5) to start the run on.</summary>
    public int? Map { get; init; }

    /// <summary>Address of a shared cloud server; null starts the embedded one.</summary>
    public string? CloudUrl { get; init; }

    /// <summary>Store panel to open on (0 power-ups, 1 coins and gems, 2 characters); null opens on the first.</summary>
    public int? StorePanel { get; init; }

    /// <summary>Parses the shared options; unknown ones are left to the caller (returned in order).</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new GameOptions();
        rest = [];
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--scene": options = options with { StartScene = ParseInt(arg, Next()) }; break;
                case "--seed": options = options with { Seed = ParseInt(arg, Next()) }; break;
                case "--lang":
                    string lang = Next();
                    if (lang is not ("en" or "ar"))
                        throw new ArgumentException("--lang takes en or ar");
                    options = options with { Language = lang };
                    break;
                case "--data-dir": options = options with { DataDir = Next() }; break;
                case "--bot": options = options with { Bot = true }; break;
                case "--map":
                    int map = ParseInt(arg, Next());
                    if (map is < 0 or > 5)
                        throw new ArgumentException("--map takes 0 to 5");
                    options = options with { Map = map };
                    break;
                case "--cloud": options = options with { CloudUrl = Next() }; break;
                case "--store-panel":
                    int panel = ParseInt(arg, Next());
                    if (panel is < 0 or > 2)
                        throw new ArgumentException("--store-panel takes 0 to 2");
                    options = options with { StorePanel = panel };
                    break;
                default: rest.Add(arg); break;
            }
        }
        return options;
    }

    private static int ParseInt(string option, string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new ArgumentException($"{option} takes a whole number, not '{value}'");
}
