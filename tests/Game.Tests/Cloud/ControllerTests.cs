/*
 * Tests the cloud controller against a running service through CloudWorld, which supplies the
 * engine, the clock and the signed-in client. The query tests seed rows straight into the store,
 * make the call with a callback, and let SettleAsync step the engine until the answer has arrived
 * on the main thread. The account test moves a manual clock between two sign-ins, and the music
 * test steps frames by hand. The controller's instance and the game's state are static, so the
 * classes that touch them share one collection.
 */
using DisasterDash.Game.Cloud;
using DisasterDash.Game.State;
using DisasterDash.Game.Tests.State;
using DisasterDash.Platform.Audio;
using DisasterDash.Platform.Cloud;
using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>The controller itself: the singleton, the new-account test, the queries and the menu music.</summary>
[Collection(GlobalsCollection.Name)]
public sealed class ControllerTests
{
    [Fact]
    public void BeforeAnyControllerExistsInstanceLogsAndIsNull()
    {
        // An earlier test may have left its controller in the static field, so it is cleared
        // before the empty case is tried.
        FirebaseController.ResetForTests();
        using LogCapture log = Log.Capture();
        Assert.Null(FirebaseController.Instance());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("FirebaseController", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheFirstControllerStaysTheOneAndCopiesTheSignedInUser()
    {
        await using var world = await CloudWorld.StartAsync();
        Assert.Same(world.Controller, FirebaseController.Instance());
        // A guest has an id but no name, so the name is copied as empty text.
        Assert.Equal((world.Uid, ""), (Globals.userid, Globals.username));
        var second = new Platform.Core.GameObject(world.Engine, "late copy").AddComponent<FirebaseController>();
        // The step gives the second controller's start-up a chance to run, which is when it could
        // take the first one's place.
        world.Engine.Step(1f / 60f);
        Assert.Same(world.Controller, FirebaseController.Instance());
        Assert.NotSame(second, FirebaseController.Instance());
    }

    [Theory]
    [InlineData(9900, true)]
    [InlineData(10000, false)]
    public async Task AnAccountIsNewForTenSecondsAfterItsCreation(int laterMs, bool isNew)
    {
        await using var world = await CloudWorld.StartAsync(signIn: false);
        await SignInWithGoogleAsync(world);
        // The first sign-in sets the creation time and the second the last login. Only this call
        // moves the manual clock, so they lie exactly laterMs apart: 9,900 still counts as new,
        // 10,000 no longer does.
        world.Clock.Advance(TimeSpan.FromMilliseconds(laterMs));
        await SignInWithGoogleAsync(world);

        Assert.Equal(laterMs, world.Client.Auth.CurrentUser!.LastLoginAt - world.Client.Auth.CurrentUser.CreatedAt);
        Assert.Equal(isNew, world.Controller.isNewUser());
    }

    [Fact]
    public async Task TheLeaderboardIsTheHighestRowsLowestFirst()
    {
        await using var world = await CloudWorld.StartAsync();
        // With a limit of three, 15 and 40 drop out and 75, 600 and 900 remain, in rising order.
        // The row of 600 has an empty name and must be kept all the same.
        world.Controller.leaderboardLimit = 3;
        int[] scores = [40, 900, 15, 600, 75];
        for (int i = 0; i < scores.Length; i++)
            await world.SeedAsync("leaderboard/p" + i, new LeaderboardEntity(i == 3 ? "" : "P" + i, scores[i]).ToJson());
        CloudResult<CloudSnapshot>? answer = null;

        world.Controller.getLeaderboard(result => answer = result);
        // The callback runs while the engine is being stepped here, so the answer is still null
        // before this line.
        await world.SettleAsync();

        Assert.True(answer?.IsSucceeded, answer?.ToString());
        var rows = answer!.Value!.Children.Select(c => JsonHelper.ReadLeaderboardEntity(c.RawJson)).ToList();
        Assert.Equal([("P4", 75), ("", 600), ("P1", 900)], rows.Select(r => (r.name, r.score)));
    }

    [Theory]
    [InlineData("Ann", 1)]
    [InlineData("ann", 0)]
    [InlineData("", 0)]
    public async Task AUserNameIsTakenOnlyWhenStoredExactly(string asked, int found)
    {
        await using var world = await CloudWorld.StartAsync();
        // The stored text must be JSON, hence the inner quotes; the value searched for is the bare
        // name Ann.
        await world.SeedAsync("users/someone", "\"Ann\"");
        await world.SeedAsync("users/other", "\"Bea\"");
        CloudResult<CloudSnapshot>? answer = null;

        world.Controller.searchForUser(asked, result => answer = result);
        await world.SettleAsync();

        // A call that failed or never answered gives null here, which differs from 0, so it can't
        // pass for a name that was not found.
        Assert.Equal(found, answer?.Value?.ChildrenCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheMenuMusicFadesInOnlyWhenMusicIsOn(bool music)
    {
        var clip = new AudioClip("menu", new short[44100]);
        await using var world = await CloudWorld.StartAsync(menuMusic: clip);
        // Must come after StartAsync, which resets the static state and would undo it.
        Globals.music = music;
        AudioSource source = world.Controller.MenuMusic!;

        world.Controller.FadeAudio();
        // 130 frames are a little under 2.2 seconds, enough for the fade to reach its end.
        for (int i = 0; i < 130; i++)
            world.Engine.Step(1f / 60f);

        Assert.Equal(music, source.IsPlaying);
        // With music on, volume and pitch rise together to 0.8 and 1; with it off, both stay at
        // their starting values of 0 and 0.85.
        Assert.Equal(music ? (0.8f, 1f) : (0f, 0.85f), (MathF.Round(source.Volume, 3), MathF.Round(source.Pitch, 3)));
    }

    private static async Task SignInWithGoogleAsync(CloudWorld world)
    {
        // The provider account is made on the first sign-in and signed in to after.
        var token = await world.Client.IdentityProvider.CreateAccountAsync(CloudCredential.GoogleProvider, "ann@example.com",
            "ann's password", "Ann");
        // Status 409 means the account already exists, as on the second call within a test, so the
        // helper signs in to it instead.
        if (token.Error?.StatusCode == 409)
            token = await world.Client.IdentityProvider.SignInAsync(CloudCredential.GoogleProvider, "ann@example.com", "ann's password");
        Assert.True(token.IsSucceeded, token.ToString());
        var signIn = await world.Client.Auth.SignInWithCredentialAsync(CloudCredential.Google(token.Value!));
        Assert.True(signIn.IsSucceeded, signIn.ToString());
    }
}
