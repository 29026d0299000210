/*
 * Asks the store's voice manager for lines and reads from a recording backend which clips were
 * played. The constructor resets the static switches, sets the recorder, adds the voices to an
 * object and steps one frame so that they can start. After that each request goes through onHover,
 * onSelected or onBuy, and the engine must be stepped past the gap between lines before another
 * one is accepted.
 */
using DisasterDash.Game.Run.Audio;
using DisasterDash.Game.Scenes;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Tests.Audio;

/// <summary>The store's character voice lines: one at a time, the right voice, whatever the sound switches.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class StoreAudioManagerTests : IDisposable
{
    private readonly Engine _engine = new(7) { RethrowExceptions = true };
    private readonly RecordingAudioBackend _recorder = new();
    private readonly StoreAudioManager _store;

    public StoreAudioManagerTests()
    {
        Globals.ResetForTests();
        _engine.Audio.Backend = _recorder;
        _store = AudioSetup.AddStoreVoices(new GameObject(_engine, "store"), RunAudioWorld.Library);
        _engine.Step(RunAudioWorld.Frame);
    }

    public void Dispose() => Globals.ResetForTests();

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.8f, 2)]
    public void A_second_request_within_the_gap_is_dropped(float apart, int expectedLines)
    {
        // The two rows lie on either side of the gap: after 0.5 seconds Max's request is lost and
        // one line was played, after 0.8 seconds it is accepted and makes two.
        _store.onHover(players.Bob);
        Wait(apart);
        _store.onHover(players.Max);
        // Lets the last line's gap run out, so that isPlaying has fallen back by the time it is
        // checked.
        Wait(1f);

        Assert.Equal(expectedLines, _recorder.PlayedClipNames.Count);
        Assert.False(_store.isPlaying);
    }

    [Theory]
    [InlineData(players.Akako, true)]
    [InlineData(players.Orei, true)]
    [InlineData(players.Bob, false)]
    [InlineData(players.Goro, false)]
    public void Akako_and_Orei_speak_with_the_female_voice(players who, bool female)
    {
        (Action<players> say, AudioClip[] lines)[] kinds =
        [
            (_store.onHover, female ? _store.onHoverFemale : _store.onHoverMale),
            (_store.onSelected, female ? _store.onSelectFemale : _store.onSelectMale),
            (_store.onBuy, female ? _store.onBuyFemale : _store.onBuyMale),
        ];
        foreach ((Action<players> say, AudioClip[] lines) in kinds)
        {
            say(who);
            // Leaves out the last clip of the set, which the manager does not choose; a play of it
            // would fail here.
            Assert.Contains(_recorder.PlayedClipNames[^1], lines[..^1].Select(c => c.Name));
            // Goes about three frames beyond the gap; a request made any sooner would be dropped
            // and the next kind would find the old clip name.
            Wait(StoreAudioManager.LineGap + 0.05f);
        }
        Assert.Equal(3, _recorder.PlayedClipNames.Count);
    }

    [Fact]
    public void Lines_play_with_music_and_sounds_off_and_never_the_last_of_a_set()
    {
        // Holds because of the reset in the constructor, and makes sure the lines below are played
        // with both switches off.
        Assert.False(Globals.sounds || Globals.music);
        _store.onHoverMale = [Clip("hi a"), Clip("hi b"), Clip("hi c")];
        // The female set gets names of its own, so a line in the wrong voice for Nero would show
        // up in the list.
        _store.onHoverFemale = [Clip("hi d"), Clip("hi e"), Clip("hi f")];
        for (int i = 0; i < 40; i++)
        {
            _store.onHover(players.Nero);
            Wait(StoreAudioManager.LineGap + 0.05f);
        }

        IReadOnlyList<string> played = _recorder.PlayedClipNames;
        Assert.Equal(40, played.Count);
        // An exact match says three things at once: both eligible clips came up, the last one did
        // not, and no female line was played.
        Assert.Equal(["hi a", "hi b"], played.Distinct().Order());
    }

    private void Wait(float seconds)
    {
        for (float t = 0f; t < seconds; t += RunAudioWorld.Frame)
            _engine.Step(RunAudioWorld.Frame);
    }

    private static AudioClip Clip(string name) => new(name, new short[44100]);
}
