using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Run.Audio;

/// <summary>
/// The process-long object that carries the menu music (the cloud controller's). The run fades that
/// music out while it plays and back in when it ends; with no carrier in the world it does nothing.
/// </summary>
public interface IMenuMusicCarrier
{
    /// <summary>The menu music's source, or null while there is none.</summary>
    AudioSource? MenuMusic { get; }
}
