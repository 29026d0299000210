using DisasterDash.Game.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Core;

namespace DisasterDash.Game.Run.Audio;

/// <summary>
/// The characters' voice lines in the store: a line when a character is shown, chosen or bought, in
/// the female voice for Akako and Orei. At most one line starts per <see cref="LineGap"/> seconds;
/// requests in between are dropped, not queued.
/// </summary>
public sealed class StoreAudioManager : Component
{
    /// <summary>Seconds after a line starts during which further requests are dropped.</summary>
    public const float LineGap = 0.7f;

    /// <summary>A line was started less than <see cref="LineGap"/> seconds ago.</summary>
    public bool isPlaying;

    public AudioSource? AudioSource;

    public AudioClip[] onHoverMale = [];
    public AudioClip[] onHoverFemale = [];
    public AudioClip[] onSelectMale = [];
    public AudioClip[] onSelectFemale = [];
    public AudioClip[] onBuyMale = [];
    public AudioClip[] onBuyFemale = [];

    protected override void Start() => AudioSource = GetComponent<AudioSource>();

    /// <summary>The carousel shows <paramref name="player"/>.</summary>
    public void onHover(players player) => Say(onHoverFemale.Length, player, onHoverFemale, onHoverMale);

    /// <summary>An owned character was chosen.</summary>
    public void onSelected(players player) => Say(onSelectMale.Length, player, onSelectFemale, onSelectMale);

    /// <summary>A character not yet owned was chosen for purchase.</summary>
    public void onBuy(players player) => Say(onBuyFemale.Length, player, onBuyFemale, onBuyMale);

    private void Say(int count, players player, AudioClip[] female, AudioClip[] male)
    {
        // The last line of a set is left out of the draw; a set of one always says that one.
        int index = Engine.Random.Range(0, count - 1);
        AudioClip[] lines = player is players.Akako or players.Orei ? female : male;
        if ((uint)index < (uint)lines.Length)
            playClip(lines[index]);
    }

    private void playClip(AudioClip clip)
    {
        if (isPlaying || AudioSource is null)
            return;
        Invoke(nameof(notPlaying), LineGap);
        isPlaying = true;
        AudioSource.Clip = clip;
        AudioSource.Play();
    }

    private void notPlaying() => isPlaying = false;
}
