namespace DisasterDash.Platform.Core;

/// <summary>What the host machine offers the game beyond the frame loop.</summary>
public interface IHostServices
{
    /// <summary>Window size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Whether the network (the cloud service) can be reached at all.</summary>
    bool IsNetworkReachable { get; }

    /// <summary>Asks the host to end the process after this frame.</summary>
    void Quit();

    /// <summary>Keeps the screen awake (or lets it sleep).</summary>
    bool NeverSleep { get; set; }

    /// <summary>The window fills the screen (what F11 switches on a desktop); hosts without a window only remember it.</summary>
    bool IsFullScreen { get; set; }
}

/// <summary>The host of headless runs: a fixed virtual screen, always reachable, quit recorded.</summary>
public sealed class HeadlessHost(int width = 1280, int height = 720) : IHostServices
{
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public bool IsNetworkReachable { get; set; } = true;
    public bool QuitRequested { get; private set; }
    public bool NeverSleep { get; set; }
    public bool IsFullScreen { get; set; }

    public void Quit() => QuitRequested = true;
}
