/*
 * Runs the leaderboard scene headlessly against a loopback cloud service and checks the rows, the
 * player's own row, and the failed and timed-out queries. Every test starts in Open, which seeds
 * the "leaderboard" record, may delay or stop the service, and then loads the scene. Tests let the
 * network settle and step frames before reading the rows through Cells. Open writes to the static
 * Globals, and the class belongs to the globals collection.
 */
using DisasterDash.Game.Scenes;
using DisasterDash.Game.Screens;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;

namespace DisasterDash.Game.Tests.Screens;

/// <summary>The leaderboard screen: the rows as the query returns them, the player's own row, and a failed query.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class LeaderboardTests
{
    /// <summary>
    /// Opens the scene over the given JSON. With no delay it returns once the query has settled and
    /// 30 frames (half a second of game time) have run; with a delay it returns while the query is
    /// still under way, so the caller can look at the loading state.
    /// </summary>
    private static async Task<OneScreenWorld> Open(string leaderboard, bool reachable = true, TimeSpan? delay = null)
    {
        OneScreenWorld world = await OneScreenWorld.OpenAsync(c => new LeaderboardScene(c), beforeOpening: w =>
        {
            if (delay is { } wait)
                w.Cloud.Network.Delay = () => wait;
            Globals.isArabic = false;
            Globals.username = "Me";
            // The ordinal replacement is case-sensitive: the key "ME" becomes the signed-in uid,
            // while the display name "Me" stays as written. Seeding has to come before the service
            // is stopped below, since it needs a service that answers.
            w.Cloud.SeedAsync("leaderboard", leaderboard.Replace("ME", w.Cloud.Uid, StringComparison.Ordinal)).GetAwaiter().GetResult();
            if (!reachable)
                w.Cloud.StopServiceAsync().GetAwaiter().GetResult();
        });
        if (delay is null)
        {
            await world.Cloud.SettleAsync();
            world.Step(30);
        }
        return world;
    }

    /// <summary>
    /// Gives the texts in the fixed order index, name, score, the order of the expected arrays.
    /// </summary>
    private static string[] Cells(GameObject row) =>
        new[] { "index", "name", "score" }.Select(c => row.Transform.Find(c)!.GameObject.GetComponent<Text>()!.Value).ToArray();

    [Fact]
    public async Task Rows_stand_highest_first_ranked_from_one_and_a_row_without_a_name_is_left_out()
    {
        // By score alone e (27) and d (25) would stand between Ben and Cy. Both lack a usable name
        // and use up no rank, so Cy is second.
        await using OneScreenWorld world = await Open("""
            {"a":{"name":"Ann","score":10},"b":{"name":"Ben","score":30},"c":{"name":"Cy","score":20},"d":{"name":"","score":25},
             "e":{"score":27}}
            """);
        var board = world.Find<LeaderboardController>();

        Assert.Equal([["1", "Ben", "30"], ["2", "Cy", "20"], ["3", "Ann", "10"]], board.Rows.Select(Cells).ToArray());
        // In the container too, top first.
        Assert.Equal(board.Rows, Enumerable.Range(0, 3).Select(i => board.ContentHolder!.Transform.GetChild(i).GameObject));
        // Looked up through the parent's transform, because the object is still there and has to
        // be inactive, not gone.
        Assert.False(world.Named("list").Transform.Find("loading")!.GameObject.ActiveSelf);
        Assert.False(world.Named("list").Transform.Find("failure")!.GameObject.ActiveSelf);
        // The player has no row among them: their own stands under the list.
        Assert.Equal(["-", "Me", "0"], Cells(world.Named("own row")));
    }

    [Fact]
    public async Task The_players_own_row_is_marked_in_the_list_and_names_are_shaped()
    {
        const string arabic = "مَرْحَبًا";
        await using OneScreenWorld world = await Open($$$"""
            {"a":{"name":"{{{arabic}}}","score":10},"ME":{"name":"Me","score":40}}
            """);
        var board = world.Find<LeaderboardController>();

        // The name is shaped although isArabic is false: shaping goes with the text, not with the
        // chosen language.
        Assert.Equal([["1", "Me", "40"], ["2", ArabicShaper.Fix(arabic), "10"]], board.Rows.Select(Cells).ToArray());
        Assert.Equal(board.ownRowColor, board.Rows[0].GetComponent<Image>()!.Color);
        Assert.NotEqual(board.ownRowColor, board.Rows[1].GetComponent<Image>()!.Color);
        // A player ranked in the list gets no second row under it.
        Assert.Null(world.Engine.Objects.Find("own row"));
    }

    [Fact]
    public async Task A_failed_query_says_so_and_offers_a_retry_instead_of_a_spinner()
    {
        await using OneScreenWorld world = await Open("""{"a":{"name":"Ann","score":10}}""", reachable: false);
        var board = world.Find<LeaderboardController>();

        GameObject failure = world.Named("failure");
        Assert.Equal("Something went wrong", failure.Transform.Find("message")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Empty(board.Rows);
        Assert.Null(world.Engine.Objects.Find("loading"));

        // The retry asks again (and, the service still down, fails again).
        world.Press("retry");
        // The answer has to arrive first; the frames after it give the screen time to show the
        // result.
        await world.Cloud.SettleAsync();
        world.Step(30);
        Assert.True(world.Named("failure").ActiveSelf);
        Assert.Null(world.Engine.Objects.Find("loading"));
    }

    [Fact]
    public async Task A_query_without_an_answer_in_time_gives_way_to_the_retry_and_its_late_answer_is_dropped()
    {
        await using OneScreenWorld world = await Open("""{"a":{"name":"Ann","score":10}}""", delay: TimeSpan.FromSeconds(1.5));
        var board = world.Find<LeaderboardController>();
        Assert.True(world.Named("loading").ActiveSelf);

        // Wait steps frames without sleeping, so game time can pass the time-out while the delayed
        // answer is still outstanding. The extra half second is margin.
        world.Wait(LeaderboardController.QueryTimeoutSeconds + 0.5f);
        Assert.True(world.Named("failure").ActiveSelf);
        Assert.Null(world.Engine.Objects.Find("loading"));

        // The answer turns up after the time-out: the screen keeps offering the retry.
        await world.Cloud.SettleAsync();
        world.Step(30);
        Assert.Empty(board.Rows);
        Assert.True(world.Named("failure").ActiveSelf);

        // Without the delay the retry's answer comes back before the time-out, and the row dropped
        // earlier now appears.
        world.Cloud.Network.Delay = () => TimeSpan.Zero;
        world.Press("retry");
        await world.Cloud.SettleAsync();
        world.Step(30);
        Assert.Equal([["1", "Ann", "10"]], board.Rows.Select(Cells).ToArray());
        Assert.Null(world.Engine.Objects.Find("failure"));
    }
}
