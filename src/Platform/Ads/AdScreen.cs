using DisasterDash.Platform.Threading;

namespace DisasterDash.Platform.Ads;

/// <summary>The display the game attached and the way to its main thread: every call to the display is made there.</summary>
internal sealed class AdScreen
{
    public const string NoScreen = "There is no screen to show adverts on.";
    public const string Busy = "Another advert is showing.";

    private volatile Attachment? _attached;

    public void Attach(IAdDisplay display, MainThreadDispatcher mainThread) => _attached = new Attachment(display, mainThread);

    /// <summary>Starts the video on the main thread; <paramref name="started"/> gets null, or why it could not start.</summary>
    public void Play(AdViewing viewing, Action<string?> started)
    {
        if (_attached is not { } screen)
        {
            started(NoScreen);
            return;
        }
        screen.MainThread.Enqueue(() => started(screen.Display.PlayVideo(viewing.Creative, viewing) ? null : Busy));
    }

    public void ShowBanner(object banner, AdCreative creative, AdSize size, AdPosition position)
    {
        if (_attached is { } screen)
            screen.MainThread.Enqueue(() => screen.Display.ShowBanner(banner, creative, size, position));
    }

    public void HideBanner(object banner)
    {
        if (_attached is { } screen)
            screen.MainThread.Enqueue(() => screen.Display.HideBanner(banner));
    }

    private sealed record Attachment(IAdDisplay Display, MainThreadDispatcher MainThread);
}
