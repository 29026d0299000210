using DisasterDash.Game.State;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// A run started straight from the command line (<c>--scene 7</c>) has had no boot and no map
/// selection: this picks the map (<c>--map</c>, else the one last played) and the character last
/// chosen, with a default profile, so such a run plays and saves like any other. The sound switches,
/// the language and the power meter are brought in by the game's set-up before any scene.
/// </summary>
public static class RunStandalone
{
    /// <summary>The character stored under the selected-character key when none was ever chosen.</summary>
    public const int NoCharacter = 420;

    public static void Apply(GameOptions options, IPreferenceStore preferences)
    {
        int map = options.Map ?? preferences.GetInt(Constants.SELECTED_MAP_KEY);
        Globals.CurrentEnvironment = Enum.IsDefined((background)map) ? (background)map : background.Happy_lands;
        int who = preferences.GetInt(Constants.SELECTED_CHAR_KEY, NoCharacter);
        Globals.selectedPlayer = Enum.IsDefined((players)who) ? (players)who : players.Bob;
        Log.Info("run started on its own: " + Catalogue.MapKey(Globals.CurrentEnvironment) + " with "
            + Catalogue.CharacterKey(Globals.selectedPlayer) + ", a new profile");
    }
}
