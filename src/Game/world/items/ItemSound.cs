using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.World.Items;

/// <summary>Plays an item's sound as a one-shot: quick repeats overlap, and a pickup needs no voice of its own.</summary>
internal static class ItemSound
{
    public static void Play(AudioSource? source)
    {
        if (source?.Clip is { } clip)
            source.PlayOneShot(clip);
    }
}
