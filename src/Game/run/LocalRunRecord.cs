using DisasterDash.Game.State;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Run;

/// <summary>
/// Keeps a run's result in the profile held in memory when no cloud profile is reachable: the coins
/// are added and the map's best distance raised, so the menus show them until the cloud takes over.
/// </summary>
public sealed class LocalRunRecord : IRunRecordSaver
{
    public void updateStoreInfo(storeInfo oldStoreInfo) =>
        Log.Info("power-ups kept on this device: shield " + Globals.storeInfo.shield + ", medkit " + Globals.storeInfo.medkit
            + ", double coin " + Globals.storeInfo.doublecoin + ", magnet " + Globals.storeInfo.magnet);

    public void saveScoreAndCoins(int score, int coins)
    {
        UserInfo info = Globals.userInfo;
        info.coins += Math.Max(0, coins);
        string map = Catalogue.MapKey(Globals.CurrentEnvironment);
        if (!info.MapsProgress.TryGetValue(map, out int best) || score > best)
            info.MapsProgress[map] = score;
        Log.Info("run kept on this device: " + score + " on " + map + ", " + coins + " coins");
    }
}
