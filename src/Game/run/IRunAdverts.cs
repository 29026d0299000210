namespace DisasterDash.Game.Run;

/// <summary>The run's rewarded adverts as the run manager asks for them; the handler calls back with the reward.</summary>
public interface IRunAdverts
{
    /// <summary>Shows the revive video, or the double-coin video when <paramref name="revived"/>.</summary>
    void showAd(bool revived);
}
