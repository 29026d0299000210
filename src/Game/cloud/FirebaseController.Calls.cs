using DisasterDash.Game.State;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

// How the controller issues calls and takes their answers: completions on the client's thread,
// hand-offs to the main thread, and the calls still on their way.
public sealed partial class FirebaseController
{
    private readonly Lock _flightGate = new();
    private readonly List<Task> _inFlight = [];
    // Writes awaited without a task of their own (the run's saves), and who waits for them to end.
    private int _writesInFlight;
    private TaskCompletionSource? _writesEnded;

    /// <summary>Completes when every call issued so far, and its completion handler, has finished.</summary>
    internal Task WhenIdleAsync()
    {
        lock (_flightGate)
        {
            if (_writesInFlight == 0)
                return Task.WhenAll(_inFlight.ToArray());
            _writesEnded ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return Task.WhenAll([.. _inFlight, _writesEnded.Task]);
        }
    }

    internal bool HasCallsInFlight
    {
        get
        {
            lock (_flightGate)
                return _inFlight.Count > 0 || _writesInFlight > 0;
        }
    }

    /// <summary>
    /// Sends the multi-path update that <paramref name="write"/> writes from <paramref name="state"/>, counted as a call
    /// in flight until <paramref name="onDone"/> (when given) has run on the client's thread. With cached delegates
    /// and a struct state this allocates nothing: the run's saves go this way.
    /// </summary>
    private void Write<TState>(CloudReference root, TState state, Action<CloudUpdate, TState> write,
        Action<FirebaseController, CloudResult, TState>? onDone)
    {
        lock (_flightGate)
            _writesInFlight++;
        try
        {
            root.UpdateChildren(new TrackedWrite<TState>(this, state, write, onDone), TrackedWrite<TState>.WriteAll, TrackedWrite<TState>.Finish);
        }
        catch (Exception ex)
        {
            Log.Error("cloud write failed: " + ex);
            Written<TState>(CloudResult.Failure(new CloudError(null, ex.Message)), new(this, state, write, null));
        }
    }

    private void Written<TState>(CloudResult result, TrackedWrite<TState> call)
    {
        try
        {
            call.Done?.Invoke(this, result, call.State);
        }
        catch (Exception ex)
        {
            Log.Error("cloud completion failed: " + ex);
        }
        finally
        {
            TaskCompletionSource? ended = null;
            lock (_flightGate)
            {
                if (--_writesInFlight == 0)
                    (ended, _writesEnded) = (_writesEnded, null);
            }
            ended?.SetResult();
        }
    }

    // A write and its completion, carried through the client by value.
    private readonly record struct TrackedWrite<TState>(FirebaseController Controller, TState State, Action<CloudUpdate, TState> Write,
        Action<FirebaseController, CloudResult, TState>? Done)
    {
        public static readonly Action<CloudUpdate, TrackedWrite<TState>> WriteAll = static (update, call) => call.Write(update, call.State);
        public static readonly Action<CloudResult, TrackedWrite<TState>> Finish = static (result, call) => call.Controller.Written(result, call);
    }

    /// <summary>Runs <paramref name="onDone"/> on the client's thread once <paramref name="call"/> has finished.</summary>
    private void WhenDone<T>(Task<T> call, Action<T> onDone) where T : CloudResult =>
        Track(call.ContinueWith(done => Guarded(() => onDone(done.Result)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));

    /// <summary>Keeps count of a call nobody waits for.</summary>
    private void Track(Task call)
    {
        lock (_flightGate)
            _inFlight.Add(call);
        call.ContinueWith(done =>
        {
            lock (_flightGate)
                _inFlight.Remove(done);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnMain(Action action)
    {
        if (_dispatcher is { } dispatcher)
            dispatcher.Enqueue(action);
        else
            Guarded(action);
    }

    /// <summary>A caller's callback: whatever it throws is logged, never passed on.</summary>
    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error("cloud completion failed: " + ex);
        }
    }

    private static void Invoke<T>(Action<T>? callback, T result) where T : CloudResult
    {
        if (callback is not null)
            Guarded(() => callback(result));
    }

    /// <summary>The root of the tree, or null (logged) when the controller has no database.</summary>
    private CloudReference? Root(string operation)
    {
        if (reference is null)
            Log.Error(operation + ": the cloud controller has no database");
        return reference;
    }

    /// <summary>The signed-in user's id from the authentication service, or null (logged).</summary>
    private string? SignedInUid(string operation)
    {
        string? uid = auth?.CurrentUser?.UserId;
        if (string.IsNullOrEmpty(uid))
            Log.Error(operation + ": no player is signed in");
        return string.IsNullOrEmpty(uid) ? null : uid;
    }

    /// <summary>The user id the profile was loaded for (<see cref="Globals.userid"/>), or null (logged).</summary>
    private static string? ProfileUid(string operation)
    {
        string? uid = Globals.userid;
        if (string.IsNullOrEmpty(uid))
            Log.Error(operation + ": no player is signed in");
        return string.IsNullOrEmpty(uid) ? null : uid;
    }

    private static CloudResult NotSignedIn() => CloudResult.Failure(new CloudError(null, "No player is signed in."));

    private static string Describe(CloudResult result) => result.IsCancelled ? "cancelled" : result.Error?.ToString() ?? "failed";
}
