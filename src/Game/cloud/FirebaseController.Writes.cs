using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

// The writes of a run's end, the purchases and the advert rewards. Every value written is absolute,
// taken from the profile in memory; the record that a write changed is the one a failure puts back.
public sealed partial class FirebaseController
{
    // The power-ups a run can spend, in the order their counts are compared.
    private static readonly string[] RunPowerUps = ["medkit", "shield", "magnet", "doublecoin"];

    /// <summary>
    /// Adds a run's coins to the balance, raises the map's best when beaten and writes both with the
    /// leaderboard score. The run is kept on the device until the cloud has it (see the outbox).
    /// </summary>
    public void saveScoreAndCoins(int score, int coins)
    {
        string? uid = SignedInUid("saveScoreAndCoins");
        CloudReference? root = Root("saveScoreAndCoins");
        if (uid is null || root is null || !MayWriteProfile("saveScoreAndCoins"))
        {
            Log.Warning("the run was not saved: its " + coins + " coins are not counted");
            return;
        }
        string mapKey = Catalogue.MapKey(Globals.CurrentEnvironment);
        SaveRun(uid, root, new OutboxEntry(Guid.NewGuid().ToString("N"), uid, mapKey, score, coins));
    }

    /// <summary>Writes the power-up counts that changed since <paramref name="oldStoreInfo"/> was copied.</summary>
    public void updateStoreInfo(storeInfo oldStoreInfo)
    {
        ArgumentNullException.ThrowIfNull(oldStoreInfo);
        string? uid = ProfileUid("updateStoreInfo");
        CloudReference? root = Root("updateStoreInfo");
        if (uid is null || root is null || !MayWriteProfile("updateStoreInfo"))
            return;
        var changes = new PowerUpChanges(uid, Globals.storeInfo, oldStoreInfo);
        // Nothing spent: nothing to write.
        if (changes.Changed == 0)
            return;
        Write(root, changes, PowerUpChanges.Write, null);
    }

    // The power-up counts a run changed, carried into the write by value.
    private readonly struct PowerUpChanges
    {
        private readonly string _uid;
        private readonly int _medkit, _shield, _magnet, _doublecoin;

        public PowerUpChanges(string uid, storeInfo current, storeInfo old)
        {
            _uid = uid;
            (_medkit, _shield, _magnet, _doublecoin) = (current.GetField(RunPowerUps[0]), current.GetField(RunPowerUps[1]),
                current.GetField(RunPowerUps[2]), current.GetField(RunPowerUps[3]));
            for (int i = 0; i < RunPowerUps.Length; i++)
            {
                if (Count(i) != old.GetField(RunPowerUps[i]))
                    Changed |= 1 << i;
            }
        }

        /// <summary>One bit a power-up of <see cref="RunPowerUps"/> whose count changed.</summary>
        public int Changed { get; }

        private int Count(int i) => i switch { 0 => _medkit, 1 => _shield, 2 => _magnet, _ => _doublecoin };

        public static readonly Action<CloudUpdate, PowerUpChanges> Write = static (update, changes) =>
        {
            Span<char> path = stackalloc char[256];
            for (int i = 0; i < RunPowerUps.Length; i++)
            {
                if ((changes.Changed & (1 << i)) != 0)
                    update.Set(CloudPaths.Join(path, CloudPaths.StoreInfo, changes._uid, RunPowerUps[i]), changes.Count(i));
            }
        };
    }

    /// <summary>
    /// Records one purchase: the field <paramref name="shortCode"/> becomes <paramref name="value"/> and the
    /// paying balance falls by <paramref name="price"/>, in memory only once the write succeeded.
    /// <paramref name="task"/> then runs on the main thread with the outcome.
    /// </summary>
    public void buyItem(string shortCode, int value, int price, bool gems, Action<CloudResult> task)
    {
        UserInfo info = Globals.userInfo;
        string? uid = SignedInUid("buyItem");
        CloudReference? root = Root("buyItem");
        if (uid is null || root is null)
        {
            OnMain(() => Invoke(task, NotSignedIn()));
            return;
        }
        if (!MayWriteBalances("buyItem"))
        {
            OnMain(() => Invoke(task, Unread()));
            return;
        }
        if (!storeInfo.HasField(shortCode))
        {
            Log.Error("buyItem: \"" + shortCode + "\" names nothing the store sells");
            OnMain(() => Invoke(task, CloudResult.Failure(new CloudError(null, "\"" + shortCode + "\" is not sold."))));
            return;
        }

        var update = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [CloudPaths.Owned(uid, shortCode)] = value,
            [gems ? CloudPaths.Gems(uid) : CloudPaths.Coins(uid)] = (gems ? info.gems : info.coins) - price,
        };
        WhenDone(root.UpdateChildrenAsync(update), result => OnMain(() =>
        {
            if (result.IsSucceeded)
            {
                if (gems)
                    info.gems -= price;
                else
                    info.coins -= price;
            }
            else
            {
                Log.Error("buyItem " + shortCode + ": " + Describe(result));
            }
            Invoke(task, result);
        }));
    }

    /// <summary>
    /// Adds <paramref name="coins"/> to the coin balance and takes <paramref name="gems"/> off the gem balance,
    /// then writes both. <paramref name="callback"/> runs on the main thread with the outcome; a failed write
    /// is undone right after it.
    /// </summary>
    public void BuyGemsFromCoins(int coins, int gems, Action<CloudResult> callback)
    {
        UserInfo info = Globals.userInfo;
        if (!MayWriteBalances("BuyGemsFromCoins"))
        {
            OnMain(() => Invoke(callback, Unread()));
            return;
        }
        info.coins += coins;
        info.gems -= gems;
        string? uid = SignedInUid("BuyGemsFromCoins");
        CloudReference? root = Root("BuyGemsFromCoins");
        if (uid is null || root is null)
        {
            OnMain(() => UndoExchange(info, coins, gems, callback, NotSignedIn()));
            return;
        }

        var update = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [CloudPaths.Gems(uid)] = info.gems,
            [CloudPaths.Coins(uid)] = info.coins,
        };
        WhenDone(root.UpdateChildrenAsync(update), result => OnMain(() =>
        {
            if (result.IsSucceeded)
                Invoke(callback, result);
            else
                UndoExchange(info, coins, gems, callback, result);
        }));
    }

    private static void UndoExchange(UserInfo info, int coins, int gems, Action<CloudResult> callback, CloudResult result)
    {
        Invoke(callback, result);
        Log.Warning("the exchange of coins and gems was not saved and is undone");
        Log.Error(Describe(result));
        info.coins -= coins;
        info.gems += gems;
    }

    /// <summary>Writes the gem balance after a rewarded advert (the reward is already added).</summary>
    public void addGems()
    {
        string? uid = SignedInUid("addGems");
        CloudReference? root = Root("addGems");
        if (uid is null || root is null)
            return;
        if (!MayWriteBalances("addGems"))
        {
            OnMain(() => Log.Error("addGems: " + Unread().Error));
            return;
        }
        WhenDone(root.Child(CloudPaths.Node(CloudPaths.UserInfo, uid) + "/gems").SetValueAsync(Globals.userInfo.gems), result =>
        {
            if (result.IsSucceeded)
                OnMain(() => Log.Info("done"));
            else
                OnMain(() => Log.Error(Describe(result)));
        });
    }

    /// <summary>Writes the coin balance after a rewarded advert (the reward is already added).</summary>
    public void addCoins()
    {
        string? uid = ProfileUid("addCoins");
        CloudReference? root = Root("addCoins");
        if (uid is null || root is null || !MayWriteBalances("addCoins"))
            return;
        Track(root.Child(CloudPaths.Node(CloudPaths.UserInfo, uid) + "/coins").SetValueAsync(Globals.userInfo.coins));
    }

    /// <summary>Updates the listed paths (relative to the root, each beginning with "/") in one write.</summary>
    public void updateChild(IDictionary<string, object?> param)
    {
        ArgumentNullException.ThrowIfNull(param);
        CloudReference? root = Root("updateChild");
        if (root is null)
            return;
        WhenDone(root.UpdateChildrenAsync(param), result =>
        {
            if (result.IsSucceeded)
                OnMain(() => Log.Info("completed"));
            else
                OnMain(() => Log.Info("not completed" + Describe(result)));
        });
    }
}
