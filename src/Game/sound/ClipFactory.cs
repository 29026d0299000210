/*
 * Turns the synthesizer's float buffers into named PCM clips, in stereo for music and mono for
 * effects and voices. SoundLibrary calls these methods from inside its lazies and keeps the
 * results; nothing is cached here, so a second call renders again. Effects and voices are faded
 * first and then normalized, so the peak is measured on the samples that are really converted.
 */
using DisasterDash.Game.Sound.Effects;
using DisasterDash.Game.Sound.Music;
using DisasterDash.Game.Sound.Synth;
using DisasterDash.Game.Sound.Voices;
using DisasterDash.Platform.Audio;

namespace DisasterDash.Game.Sound;

/// <summary>Renders and masters each clip of the <see cref="SoundLibrary"/> and gives it its name.</summary>
internal static class ClipFactory
{
    private const float EffectPeak = 0.8f;
    private const float VoicePeak = 0.75f;

    public static AudioClip Music(MusicTrack track)
    {
        // Death has no arm of its own: it takes the default, as would a track added to the enum
        // without an arm here.
        var song = track switch
        {
            MusicTrack.Menu => MenuTheme.Create(),
            MusicTrack.GetReady => ReadyTheme.Create(),
            MusicTrack.Main => RunTheme.Create(),
            MusicTrack.Pause => PauseTheme.Create(),
            _ => DeathTheme.Create(),
        };
        // Only the first loop samples of each side reach the clip; anything the buffers hold
        // beyond them is dropped.
        var (left, right, loop) = SongRenderer.RenderInPlace(song, SoundLibrary.SampleRate);
        return new AudioClip("music_" + Snake(track.ToString()), Mastering.ToPcm(left.AsSpan(0, loop), right.AsSpan(0, loop)), SoundLibrary.SampleRate, 2);
    }

    public static AudioClip Effect(SoundEffectKind kind)
    {
        float[] samples = kind switch
        {
            SoundEffectKind.Coin => PickupSounds.Coin(),
            SoundEffectKind.Jump => PickupSounds.Jump(),
            SoundEffectKind.Trampoline => PickupSounds.Trampoline(),
            SoundEffectKind.Shield => PickupSounds.Shield(),
            SoundEffectKind.Heal => PickupSounds.Heal(),
            SoundEffectKind.Tnt => HazardSounds.Tnt(),
            SoundEffectKind.Saw => HazardSounds.Saw(),
            SoundEffectKind.Rocket => HazardSounds.Rocket(),
            SoundEffectKind.Explosion => HazardSounds.Explosion(),
            SoundEffectKind.Splash => HazardSounds.Splash(),
            SoundEffectKind.Button => InterfaceSounds.Button(),
            SoundEffectKind.TransitionCover => InterfaceSounds.Cover(),
            _ => InterfaceSounds.Uncover(),
        };
        // Works in place, so the result can be ignored: 0.002 s is 88 samples, the first scaled to
        // 0.
        EffectTools.FadeIn(samples);
        Mastering.NormalizePeak(kind == SoundEffectKind.Explosion ? 0.9f : EffectPeak, samples);
        return new AudioClip("sfx_" + Snake(kind.ToString()), Mastering.ToPcm(samples), SoundLibrary.SampleRate);
    }

    public static IReadOnlyList<AudioClip> Voices(string set, string kind, IReadOnlyList<Syllable[]> lines, bool female, int seed)
    {
        var profile = female ? VoiceProfile.Female : VoiceProfile.Male;
        string sex = female ? "female" : "male";
        var clips = new AudioClip[lines.Count];
        for (int i = 0; i < clips.Length; i++)
        {
            // SoundLibrary spaces its voice sets 10 seeds apart (100, 110, ...), so an eleventh
            // line would reuse the next set's first seed.
            var samples = FormantVoice.Render(lines[i], profile, seed + i);
            // Room returns a new buffer of the same length, which cuts the reverb off; fading out
            // after it brings that cut to zero.
            samples = EffectTools.FadeIn(EffectTools.FadeOut(EffectTools.Room(samples, 0.25f, 0.12f), 0.02f));
            Mastering.NormalizePeak(VoicePeak, samples);
            clips[i] = new AudioClip($"voice_{set}_{sex}_{kind}_{i + 1}", Mastering.ToPcm(samples), SoundLibrary.SampleRate);
        }
        return Array.AsReadOnly(clips);
    }

    /// <summary>"TransitionCover" to "transition_cover".</summary>
    public static string Snake(string pascal)
    {
        var text = new System.Text.StringBuilder(pascal.Length + 4);
        for (int i = 0; i < pascal.Length; i++)
        {
            // The index check prevents a leading underscore. Each later capital gets one, so "TNT"
            // would become "t_n_t".
            if (i > 0 && char.IsUpper(pascal[i]))
                text.Append('_');
            text.Append(char.ToLowerInvariant(pascal[i]));
        }
        return text.ToString();
    }
}
