using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

// Loading the profile into Globals, and the records of a new account.
public sealed partial class FirebaseController
{
    /// <summary>Stands for "never stored" in the selected-character preference.</summary>
    public const int NoSelection = 420;

    /// <summary>
    /// Reads the store record and the profile of <see cref="Globals.userid"/> into <see cref="Globals"/>.
    /// <paramref name="callback"/> runs on the main thread once the profile is taken over and the store
    /// read has finished too, so <see cref="IsProfileRead"/> then tells whether both arrived; it is not
    /// called when the profile read fails. Throws when no player is signed in.
    /// </summary>
    public void getUserInfo(Action<CloudResult<CloudSnapshot>> callback)
    {
        string uid = Globals.userid is { Length: > 0 } id ? id : throw new InvalidOperationException("no player is signed in");
        CloudReference root = reference ?? throw new InvalidOperationException("the cloud controller has no database");

        // The store record's hand-off is queued before this completes, so the profile's comes after it.
        var storeDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        WhenDone(root.Child(CloudPaths.Node(CloudPaths.StoreInfo, uid)).GetAsync(), result =>
        {
            try
            {
                if (result.IsSucceeded)
                    OnMain(() => TakeStoreRecord(uid, result.Value!));
            }
            finally
            {
                storeDone.SetResult();
            }
        });

        try
        {
            Task<CloudResult<CloudSnapshot>> read = root.Child(CloudPaths.Node(CloudPaths.UserInfo, uid)).GetAsync();
            Task<CloudResult<CloudSnapshot>> both = Task.WhenAll(read, storeDone.Task).ContinueWith(_ => read.Result,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            WhenDone(both, result => TakeProfile(uid, result, callback));
        }
        catch (Exception ex)
        {
            Log.Error("getUserInfo: " + ex.Message);
        }
    }

    /// <summary>Starts loading the profile without waiting for it (a returning player's sign-in).</summary>
    public void retrieveData()
    {
        try
        {
            getUserInfo(result =>
            {
                if (result.IsSucceeded)
                    OnMain(() => { });
            });
        }
        catch (InvalidOperationException ex)
        {
            Log.Error("retrieveData: " + ex.Message);
        }
    }

    /// <summary>
    /// Creates the four records of a new account and remembers its name and id on the device. The
    /// records in memory become a new account's too, so nothing of an earlier account carries over.
    /// </summary>
    public void initUserData(string userid, string username)
    {
        ArgumentException.ThrowIfNullOrEmpty(userid);
        ArgumentNullException.ThrowIfNull(username);
        preferences?.SetString(Constants.USERNAME_KEY, username);
        preferences?.SetString(Constants.USERID_KEY, userid);
        Globals.userInfo = new UserInfo();
        Globals.storeInfo = new storeInfo();
        // The records written here are the ones in memory: this profile counts as read.
        _profileReadUid = userid;
        _storeReadUid = userid;

        CloudReference? root = Root("initUserData");
        if (root is null)
            return;
        Track(root.Child(CloudPaths.Node(CloudPaths.Users, userid)).SetValueAsync(username));
        Track(root.Child(CloudPaths.Node(CloudPaths.UserInfo, userid)).UpdateChildrenAsync(new UserInfo().toChildUpdate()));
        Track(root.Child(CloudPaths.Node(CloudPaths.StoreInfo, userid)).SetRawJsonAsync(JsonHelper.ToJson(new storeInfo())));
        Track(root.Child(CloudPaths.Node(CloudPaths.Leaderboard, userid)).SetRawJsonAsync(new LeaderboardEntity(username, 0).ToJson()));
    }

    /// <summary>Puts the signed-in player's balances and bests in the cloud back to 0.</summary>
    public void initUserData()
    {
        string? uid = ProfileUid("initUserData");
        CloudReference? root = Root("initUserData");
        if (uid is null || root is null)
            return;
        WhenDone(root.Child(CloudPaths.Node(CloudPaths.UserInfo, uid)).UpdateChildrenAsync(new UserInfo().toChildUpdate()), result =>
        {
            if (result.IsSucceeded)
                Log.Info("done");
            else
                Log.Error(Describe(result));
        });
    }

    // Main thread.
    private void TakeStoreRecord(string uid, CloudSnapshot node)
    {
        if (!IsCurrentAccount(uid, "store record"))
            return;
        storeInfo record = JsonHelper.ReadStoreInfo(node.RawJson);
        int selected = preferences?.GetInt(Constants.SELECTED_CHAR_KEY, NoSelection) ?? NoSelection;
        if (selected == NoSelection || !Enum.IsDefined((players)selected))
        {
            Globals.selectedPlayer = record.Bob != 0 ? players.Bob : players.Orei;
        }
        else
        {
            Globals.selectedPlayer = (players)selected;
            int map = preferences?.GetInt(Constants.SELECTED_MAP_KEY, 0) ?? 0;
            Globals.CurrentEnvironment = Enum.IsDefined((background)map) ? (background)map : background.Happy_lands;
        }
        Globals.storeInfo = record;
        _storeReadUid = uid;
    }

    // Client's thread: the node is read here, then taken over on the main thread. A fresh read is also
    // where the runs waiting on this device are applied. callback is null for the outbox's own reads.
    private void TakeProfile(string uid, CloudResult<CloudSnapshot> result, Action<CloudResult<CloudSnapshot>>? callback)
    {
        if (!result.IsSucceeded)
        {
            if (callback is null)
            {
                OnMain(() => OutboxReadFailed(result));
                return;
            }
            Log.Error("the profile could not be read: " + Describe(result));
            return;
        }
        ProfileReading reading = ProfileReading.Read(result.Value!);
        OnMain(() =>
        {
            if (callback is null)
                _outboxReading = false;
            if (IsCurrentAccount(uid, "profile"))
            {
                Globals.userInfo = reading.Profile;
                _profileReadUid = uid;
                Dictionary<string, object?>? repair = reading.Problem is { } problem ? Repair(uid, reading, problem) : null;
                ResumeOutbox(uid, repair);
            }
            if (callback is not null)
                Invoke(callback, result);
        });
    }

    // Fills in only what the stored node lacks: a value it holds is never replaced. The paths are
    // relative to the root, so that waiting runs can go in the same write.
    private static Dictionary<string, object?> Repair(string uid, ProfileReading reading, string problem)
    {
        var update = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach ((string key, object? value) in reading.Repair())
            update["/" + CloudPaths.Node(CloudPaths.UserInfo, uid) + key] = value;
        Log.Error(problem + "; the missing entries are written as they stand in memory");
        return update;
    }

    private static bool IsCurrentAccount(string uid, string what)
    {
        if (string.Equals(Globals.userid, uid, StringComparison.Ordinal))
            return true;
        Log.Warning("a " + what + " of an account no longer signed in arrived late and is dropped");
        return false;
    }
}
