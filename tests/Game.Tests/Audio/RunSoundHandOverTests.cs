/*
 * Compares two ways of handing the run's clips to an audio device: during the asynchronous load,
 * and during the scene's build. A recording backend is given to each, and the clips they were
 * handed must agree. Both work on the library shared with RunAudioWorld, which has already been
 * prepared once without a device when these calls begin.
 */
using System.Collections.Concurrent;
using DisasterDash.Game.Scenes;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.Audio;

/// <summary>The run's load hands each clip to the device as it is rendered, so the scene's build has nothing left to hand over.</summary>
public sealed class RunSoundHandOverTests
{
    [Fact]
    public async Task The_load_hands_the_device_every_clip_the_build_would_each_once_and_from_its_own_threads()
    {
        var load = new PreparingBackend();
        await AudioSetup.PrepareRunAsync(RunAudioWorld.Library, load);

        var build = new PreparingBackend();
        var engine = new Engine(1);
        engine.Audio.Backend = build;
        AudioSetup.HandRunSoundToDevice(engine, RunAudioWorld.Library);

        Assert.NotEmpty(build.Handed);
        // Sorting removes the order, which varies with the threads, but keeps duplicates, so a
        // clip handed over twice makes the lists differ.
        Assert.Equal(
            build.Handed.Select(c => c.Name).Order(StringComparer.Ordinal),
            load.Handed.Select(c => c.Name).Order(StringComparer.Ordinal));
        // Equal names could still belong to different clips, so the clips themselves are looked up
        // too.
        Assert.All(build.Handed, clip => Assert.Contains(clip, load.Handed));
        // The four tracks render beside each other, so the hand-over is not on the caller's thread alone.
        Assert.Contains(load.Threads, id => id != Environment.CurrentManagedThreadId);
    }

    [Fact]
    public async Task Without_a_device_the_load_renders_the_clips_and_keeps_their_samples()
    {
        await AudioSetup.PrepareRunAsync(RunAudioWorld.Library);

        var build = new PreparingBackend();
        var engine = new Engine(1);
        engine.Audio.Backend = build;
        AudioSetup.HandRunSoundToDevice(engine, RunAudioWorld.Library);
        Assert.All(build.Handed, clip => Assert.NotEmpty(clip.Samples));
    }

    private sealed class PreparingBackend : IAudioBackend
    {
        /// <summary>
        /// Prepare is called from several threads at once during the load, so both collections must
        /// be concurrent ones.
        /// </summary>
        private readonly ConcurrentQueue<AudioClip> _handed = new();
        private readonly ConcurrentDictionary<int, bool> _threads = new();

        public IReadOnlyCollection<AudioClip> Handed => _handed;

        public IEnumerable<int> Threads => _threads.Keys;

        public IAudioVoice CreateVoice(AudioClip clip) => SilentAudioBackend.Instance.CreateVoice(clip);

        public void PlayOneShot(AudioClip clip, float volume, float pitch)
        {
        }

        public void Prepare(AudioClip clip)
        {
            _handed.Enqueue(clip);
            // Used as a set: the thread id is the key, and writing it again changes nothing.
            _threads[Environment.CurrentManagedThreadId] = true;
        }
    }
}
