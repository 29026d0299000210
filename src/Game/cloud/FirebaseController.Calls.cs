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

    /// <summary>Completes when every call issued so far, and its completion handler, has finished.</summary>
    internal Task WhenIdleAsync()
    {
        lock (_flightGate)
            return Task.WhenAll(_inFlight.ToArray());
    }

    internal bool HasCallsInFlight
    {
        get
        {
            lock (_flightGate)
                return _inFlight.Count > 0;
        }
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
