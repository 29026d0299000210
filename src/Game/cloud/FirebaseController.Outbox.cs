using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

// Runs that could not reach the cloud wait in the device's outbox. Each save is recorded there before it is
// sent, with the stored values it was computed on top of; a fresh read of the profile then tells whether a
// save whose answer never came had arrived, and every waiting run is applied on top of the fresh values in
// one write. So a run counts exactly once, whenever the game or the server stops. Main thread throughout.
public sealed partial class FirebaseController
{
    /// <summary>Seconds between tries to reach the cloud while runs wait on this device.</summary>
    public const float OutboxRetrySeconds = 5f;

    /// <summary>The device's outbox (a scene value); without one, the outbox lives in memory only.</summary>
    public RunOutbox? outbox;

    private string? _profileReadUid;
    private string? _storeReadUid;
    private bool _outboxSending;
    private bool _outboxReading;
    private bool _offlineShown;
    // The one write of runs on its way (see _outboxSending), its answer, and the hand-offs made once for it.
    private UserInfo? _sendingInfo;
    private OutboxAttempt? _sendingAttempt;
    private CloudResult? _sendingResult;
    private Action? _runsSentOnMain;
    // The list of a run sent alone, kept: SendRuns keeps nothing of the list it is given.
    private readonly List<OutboxEntry> _oneRun = new(1);

    /// <summary>
    /// True once the signed-in player's profile and store record have both been read since sign-in (or
    /// written fresh at account creation). Until then every write of the profile is refused.
    /// </summary>
    public bool IsProfileRead =>
        Globals.userid is { Length: > 0 } uid && _profileReadUid == uid && _storeReadUid == uid;

    /// <summary>True while a run of the signed-in player waits on this device for the cloud.</summary>
    public bool OfflineProgressPending => _offlineShown;

    /// <summary>Raised on the main thread when <see cref="OfflineProgressPending"/> changes.</summary>
    public event Action? OfflineProgressChanged;

    private RunOutbox Outbox => outbox ??= new RunOutbox(null);

    // Refuses, with the reason logged, a write that would carry values of a profile never read.
    private bool MayWriteProfile(string operation)
    {
        if (IsProfileRead)
            return true;
        Log.Error(operation + ": refused, the profile of this player has not been read since sign-in");
        return false;
    }

    // Balances may not be written while a run's save has an unknown outcome: the next fresh read tells it
    // by the stored coins, which such a write would change.
    private bool MayWriteBalances(string operation)
    {
        if (!MayWriteProfile(operation))
            return false;
        if (Outbox.Attempt?.Uid != Globals.userid)
            return true;
        Log.Error(operation + ": refused, a run's save is not confirmed by the cloud yet");
        SyncOutbox();
        return false;
    }

    private static CloudResult Unread() => CloudResult.Failure(new CloudError(null, "The profile cannot be written now."));

    /// <summary>Keeps one run in the outbox and sends it at once when nothing else waits.</summary>
    private void SaveRun(string uid, CloudReference root, OutboxEntry run)
    {
        bool alone = !Outbox.HasEntriesFor(uid) && Outbox.Attempt?.Uid != uid && !_outboxSending && !_outboxReading;
        Outbox.Add(run);
        if (alone)
        {
            _oneRun.Clear();
            _oneRun.Add(run);
            SendRuns(uid, root, _oneRun, null);
            return;
        }
        // Like after a failed save, the best stays in memory; the coins come back when the run is applied.
        UserInfo info = Globals.userInfo;
        if (info.MapsProgress.GetValueOrDefault(run.Map) < run.Score)
            info.MapsProgress[run.Map] = run.Score;
        Log.Warning("the run waits on this device for the cloud: " + run.Coins + " coins, " + run.Score + " on " + run.Map);
        ShowOffline(true);
        SyncOutbox();
    }

    // Applies the runs on top of the profile in memory, fresh from the cloud, records the write and sends it.
    private void SendRuns(string uid, CloudReference root, List<OutboxEntry> runs, Dictionary<string, object?>? alsoWrite)
    {
        UserInfo info = Globals.userInfo;
        int baseCoins = info.coins;
        int leaderboardScore = 0;
        var bests = new List<OutboxBest>();
        foreach (OutboxEntry run in runs)
        {
            info.coins = unchecked(info.coins + run.Coins);
            // The leaderboard counts the bests as they stood before this run.
            leaderboardScore = (int)Math.Clamp((long)run.Score + Globals.totalScore(), int.MinValue, int.MaxValue);
            int before = info.MapsProgress.GetValueOrDefault(run.Map);
            if (before >= run.Score)
                continue;
            info.MapsProgress[run.Map] = run.Score;
            int earlier = bests.Count - 1;
            while (earlier >= 0 && bests[earlier].Map != run.Map)
                earlier--;
            if (earlier < 0)
                bests.Add(new OutboxBest(run.Map, before, run.Score));
            else
                bests[earlier] = bests[earlier] with { Target = run.Score };
        }

        var attempt = new OutboxAttempt(uid, runs.ConvertAll(r => r.Id), baseCoins, info.coins, bests);
        Outbox.BeginAttempt(attempt);
        if (alsoWrite is not null)
        {
            // The run's own values win over a repair of the same entries.
            alsoWrite.Remove(CloudPaths.Coins(uid));
            alsoWrite.Remove(CloudPaths.Score(uid));
            foreach (OutboxBest best in bests)
                alsoWrite.Remove(CloudPaths.Best(uid, best.Map));
        }
        _outboxSending = true;
        (_sendingInfo, _sendingAttempt) = (info, attempt);
        _runsSentOnMain ??= RunsSentOnMain;
        Write(root, new RunWrite(uid, info.coins, leaderboardScore, bests, alsoWrite), RunWrite.Write, RunWrite.Answered);
    }

    // Client's thread: the answer of the one write of runs on its way, handed to the main thread.
    private void RunsAnswered(CloudResult result)
    {
        _sendingResult = result;
        OnMain(_runsSentOnMain!);
    }

    private void RunsSentOnMain() => RunsSent(_sendingInfo!, _sendingAttempt!, _sendingResult!);

    // What one write of runs stores, carried into the write by value: the balance, the leaderboard score, the
    // bests raised, and a repair of entries the profile lacked (rare, after a fresh read).
    private readonly record struct RunWrite(string Uid, int Coins, int Score, List<OutboxBest> Bests, Dictionary<string, object?>? Repair)
    {
        public static readonly Action<FirebaseController, CloudResult, RunWrite> Answered = static (controller, result, _) => controller.RunsAnswered(result);

        public static readonly Action<CloudUpdate, RunWrite> Write = static (update, run) =>
        {
            if (run.Repair is { } repair)
            {
                foreach (KeyValuePair<string, object?> entry in repair)
                    update.Set(entry.Key, entry.Value);
            }
            Span<char> path = stackalloc char[256];
            update.Set(CloudPaths.Join(path, CloudPaths.UserInfo, run.Uid, "coins"), run.Coins);
            update.Set(CloudPaths.Join(path, CloudPaths.Leaderboard, run.Uid, "score"), run.Score);
            foreach (OutboxBest best in run.Bests)
                update.Set(CloudPaths.Join(path, CloudPaths.UserInfo, run.Uid, "MapsProgress", best.Map), best.Target);
        };
    }

    private void RunsSent(UserInfo info, OutboxAttempt attempt, CloudResult result)
    {
        _outboxSending = false;
        int coins = attempt.TargetCoins - attempt.BaseCoins;
        if (result.IsSucceeded)
        {
            Outbox.Acknowledge(attempt);
            Log.Info("score and coins saved");
            ShowOffline(_offlineShown);
            // Runs that ended while this write was on its way.
            if (Outbox.HasEntriesFor(attempt.Uid))
                SyncOutbox();
            return;
        }
        Log.Warning("the run was not saved (" + Describe(result) + "): " + coins + " coins taken off again; the run is kept on this device");
        info.coins -= coins;
        ShowOffline(true);
    }

    /// <summary>Reads the profile afresh to apply the waiting runs, unless a read or write of them is on its way.</summary>
    private void SyncOutbox()
    {
        string? uid = Globals.userid;
        if (_outboxSending || _outboxReading || string.IsNullOrEmpty(uid) || reference is null)
            return;
        if (!Outbox.HasEntriesFor(uid) && Outbox.Attempt?.Uid != uid)
            return;
        _outboxReading = true;
        WhenDone(reference.Child(CloudPaths.Node(CloudPaths.UserInfo, uid)).GetAsync(), result => TakeProfile(uid, result, null));
    }

    private void OutboxReadFailed(CloudResult result)
    {
        _outboxReading = false;
        Log.Info("the cloud does not answer yet (" + Describe(result) + "); the runs wait on this device");
    }

    // After a fresh read: settles the write of unknown outcome, then sends every waiting run.
    private void ResumeOutbox(string uid, Dictionary<string, object?>? repair)
    {
        CloudReference? root = reference;
        if (root is null)
            return;
        if (_outboxSending)
        {
            if (repair is not null)
                Track(root.UpdateChildrenAsync(repair));
            return;
        }
        if (Outbox.Attempt is { } attempt && attempt.Uid == uid)
            Settle(attempt, Globals.userInfo);
        List<OutboxEntry> runs = Outbox.EntriesFor(uid);
        if (runs.Count > 0)
            SendRuns(uid, root, runs, repair);
        else if (repair is not null)
            Track(root.UpdateChildrenAsync(repair));
        ShowOffline(_offlineShown || runs.Count > 0);
    }

    // The fresh profile holds either the values the write was computed on or the ones it wrote. Coins tell
    // them apart; a write that moved no coins is told by its bests, and one that moved neither changes
    // nothing when sent again but the leaderboard, which is recomputed the same way.
    private void Settle(OutboxAttempt attempt, UserInfo fresh)
    {
        bool arrived;
        if (attempt.TargetCoins != attempt.BaseCoins)
        {
            arrived = fresh.coins == attempt.TargetCoins;
            if (!arrived && fresh.coins != attempt.BaseCoins)
                Log.Warning("the coins changed elsewhere since a save whose answer was lost (" + attempt.BaseCoins + " → " + attempt.TargetCoins
                    + ", now " + fresh.coins + "); its runs are applied again rather than lost");
        }
        else
        {
            arrived = attempt.Bests.Count > 0 && attempt.Bests.All(b => fresh.MapsProgress.GetValueOrDefault(b.Map) >= b.Target);
        }

        if (arrived)
        {
            Log.Info("a save whose answer was lost had arrived: its " + attempt.Ids.Count + " runs count once");
            Outbox.Acknowledge(attempt);
        }
        else
        {
            Log.Info("a save whose answer was lost had not arrived: its " + attempt.Ids.Count + " runs are sent again");
            Outbox.DropAttempt();
        }
    }

    // Shows or hides the notice (hidden whenever no run of this player waits) and keeps the retries going
    // exactly while something waits.
    private void ShowOffline(bool show)
    {
        string? uid = Globals.userid;
        bool waiting = Outbox.HasEntriesFor(uid) || (uid is not null && Outbox.Attempt?.Uid == uid);
        bool shown = show && Outbox.HasEntriesFor(uid);
        if (IsDestroyed)
            return;
        if (waiting && !IsInvoking(nameof(SyncOutbox)))
            InvokeRepeating(nameof(SyncOutbox), OutboxRetrySeconds, OutboxRetrySeconds);
        else if (!waiting)
            CancelInvoke(nameof(SyncOutbox));
        if (shown == _offlineShown)
            return;
        _offlineShown = shown;
        if (_dispatcher is { } dispatcher)
            dispatcher.Enqueue(() => OfflineProgressChanged?.Invoke());
        else
            OfflineProgressChanged?.Invoke();
    }
}
