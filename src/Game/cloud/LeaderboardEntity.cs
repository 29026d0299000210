namespace DisasterDash.Game.Cloud;

/// <summary>One leaderboard row: the name shown and the score, stored as {"name":...,"score":...}.</summary>
public sealed class LeaderboardEntity
{
    public string name = "";
    public int score;

    public LeaderboardEntity()
    {
    }

    public LeaderboardEntity(string name, int score)
    {
        this.name = name;
        this.score = score;
    }

    /// <summary>The row's JSON text: "name" then "score", compact.</summary>
    public string ToJson() => JsonHelper.ToJson(this);
}
