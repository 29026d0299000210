using DisasterDash.Game.Art.Ads;
using DisasterDash.Game.Sound;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Scenes;

/// <summary>
/// The boot's second half, on the splash's canvas. Once the splash's first frame is on the screen it
/// draws and synthesizes on worker threads what the process keeps beyond the splash (the transitions
/// and their two sounds, the menu music, the adverts' pictures), then builds those objects on the main
/// thread: the transition overlay, the music on the cloud controller's source, the adverts. The splash
/// goes on to the cloud only after <see cref="Done"/>, so every screen after it finds them in place.
/// </summary>
internal sealed class BootSetUp : Component
{
    /// <summary>The game's context (a scene value).</summary>
    public GameContext? context;

    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _firstFrameGone;
    private Task? _preparing;

    /// <summary>Completes once the objects are built (on the main thread).</summary>
    public Task Done => _done.Task;

    protected override void Update()
    {
        if (context is null)
            return;
        if (_preparing is null)
        {
            // The first update comes before the first frame is drawn; the work starts with the next one.
            if (_firstFrameGone)
                _preparing = Task.Run(() => Prepare(context));
            _firstFrameGone = true;
            return;
        }
        if (!_preparing.IsCompleted)
            return;
        Enabled = false;
        if (_preparing.Exception is { } failure)
            Log.Error($"the boot's background preparation failed: {failure.GetBaseException().Message}");
        try
        {
            Build(context);
        }
        finally
        {
            _done.TrySetResult();
        }
    }

    private static void Prepare(GameContext context)
    {
        var jobs = new List<Action>
        {
            () => _ = context.Sound.Effect(SoundEffectKind.TransitionCover),
            () => _ = context.Sound.Effect(SoundEffectKind.TransitionUncover),
        };
        // The transition overlays are drawn when first asked for: the ones drawn ahead of the scene changes, now.
        foreach (Art.Transitions.TransitionOverlay overlay in context.Art.Transitions.Ahead)
            jobs.Add(overlay.Draw);
        if (context.Cloud is not null)
        {
            jobs.Add(() => _ = context.Sound.Music(MusicTrack.Menu));
            jobs.Add(() => _ = context.Art.Items);
            jobs.Add(() => _ = AdArt.Shared);
        }
        Parallel.Invoke([.. jobs]);
    }

    private static void Build(GameContext context)
    {
        TransitionSetup.Ensure(context);
        if (context.Cloud is { } cloud)
        {
            CloudSetup.GiveMenuMusic(context);
            AdvertSetup.Create(context, cloud.Ads);
        }
    }
}
