namespace DisasterDash.Game.Run;

/// <summary>Where a finished run's result is written: the power-ups it spent, then its coins and distance.</summary>
public interface IRunRecordSaver
{
    /// <summary>Writes the power-up counts of the profile that differ from <paramref name="oldStoreInfo"/>.</summary>
    void updateStoreInfo(State.storeInfo oldStoreInfo);

    /// <summary>Adds the run's coins to the profile and records its distance.</summary>
    void saveScoreAndCoins(int score, int coins);
}
