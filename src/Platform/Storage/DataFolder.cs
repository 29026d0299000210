namespace DisasterDash.Platform.Storage;

/// <summary>Where the game keeps its files for the current user.</summary>
public static class DataFolder
{
    public const string AppName = "DisasterDash";

    /// <summary>
    /// $XDG_DATA_HOME/DisasterDash on Linux (~/.local/share/DisasterDash when the variable is unset or
    /// not an absolute path), the local application data folder elsewhere. Not created here.
    /// </summary>
    public static string Default => Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string Resolve(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux)
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppName);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
