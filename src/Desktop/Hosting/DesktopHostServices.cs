using System.Net.NetworkInformation;
using DisasterDash.Platform.Core;

namespace DisasterDash.Desktop.Hosting;

/// <summary>The window as the engine sees it: its size in pixels, full screen, quitting, the network.</summary>
internal sealed class DesktopHostServices(DesktopGame game, bool cloudIsLocal) : IHostServices
{
    public int ScreenWidth => game.GraphicsDevice?.PresentationParameters.BackBufferWidth ?? 1280;
    public int ScreenHeight => game.GraphicsDevice?.PresentationParameters.BackBufferHeight ?? 720;

    /// <summary>The embedded cloud on this machine is always there; a shared one needs a network.</summary>
    public bool IsNetworkReachable => cloudIsLocal || NetworkInterface.GetIsNetworkAvailable();

    public bool NeverSleep { get; set; }

    public bool IsFullScreen
    {
        get => game.IsFullScreen;
        set => game.SetFullScreen(value);
    }

    public void Quit() => game.Exit();
}
