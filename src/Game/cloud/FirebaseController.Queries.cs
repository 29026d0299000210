using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Cloud;

// The two queries: the leaderboard's top rows and whether a user name is taken.
public sealed partial class FirebaseController
{
    /// <summary>
    /// The <see cref="leaderboardLimit"/> highest leaderboard rows, lowest first. <paramref name="callback"/>
    /// receives the completion, whatever its outcome, on the client's thread.
    /// </summary>
    public void getLeaderboard(Action<CloudResult<CloudSnapshot>> callback)
    {
        if (Root("getLeaderboard") is not { } root)
        {
            Invoke(callback, CloudResult<CloudSnapshot>.Failure(new CloudError(null, "The cloud controller has no database.")));
            return;
        }
        CloudQuery query = root.Child(CloudPaths.Leaderboard).OrderByChild("score").LimitToLast(Math.Max(1, leaderboardLimit));
        WhenDone(query.GetAsync(), result => Invoke(callback, result));
    }

    /// <summary>
    /// The user names equal to <paramref name="username"/> (exact, case included). <paramref name="result"/>
    /// receives a successful completion on the client's thread; a failed query does not answer.
    /// </summary>
    public void searchForUser(string username, Action<CloudResult<CloudSnapshot>> result)
    {
        try
        {
            CloudReference root = reference ?? throw new InvalidOperationException("the cloud controller has no database");
            WhenDone(root.Child(CloudPaths.Users).OrderByValue().EqualTo(username).GetAsync(), answer =>
            {
                if (!answer.IsSucceeded)
                {
                    Log.Error(Describe(answer) + "search user");
                    return;
                }
                Invoke(result, answer);
                int count = answer.Value!.ChildrenCount;
                OnMain(() => Log.Info(count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            });
        }
        catch (Exception ex)
        {
            Log.Error("searchForUser: " + ex.Message);
        }
    }
}
