/*
 * Checks the static Globals: its start values, the reset that restores them, the shaped reading of
 * the username and the total of the best distances. The tests share that static state, so the
 * constructor and Dispose both call ResetForTests, and the collection keeps them from running
 * beside other tests of Globals. The tests write the fields directly and read the result back
 * through the properties and totalScore.
 */
using DisasterDash.Game.State;
using DisasterDash.Platform.Text;

namespace DisasterDash.Game.Tests.State;

[Collection(GlobalsCollection.Name)]
public sealed class GlobalsTests : IDisposable
{
    public GlobalsTests() => Globals.ResetForTests();

    /// <summary>
    /// Resets again on the way out, so that a value such as a zero gameplaySpeed does not reach the
    /// next class in the collection.
    /// </summary>
    public void Dispose() => Globals.ResetForTests();

    [Fact]
    public void StartsWithTheProcessStartValues()
    {
        Assert.Null(Globals.userid);
        Assert.Equal(Diffeculty.lvl1, Globals.Diffeculty);
        Assert.True(Globals.isArabic);
        Assert.False(Globals.sounds);
        Assert.False(Globals.music);
        Assert.False(Globals.googleLinked);
        Assert.False(Globals.facebookLinked);
        Assert.Equal(players.Bob, Globals.selectedPlayer);
        Assert.Equal(background.Happy_lands, Globals.CurrentEnvironment);
        Assert.Equal(1f, Globals.gameplaySpeed);
        Assert.Equal("", Globals.username);
        Assert.Equal(0, Globals.userInfo.gems);
        Assert.Equal(1, Globals.storeInfo.Happy_lands);
    }

    [Fact]
    public void ResetPutsBackEveryChangedField()
    {
        Globals.userid = "uid";
        Globals.isArabic = false;
        Globals.gameplaySpeed = 0f;
        Globals.storeInfo.shield = 4;
        Globals.userInfo.coins = 9;
        Globals.username = "Ann";

        Globals.ResetForTests();

        Assert.Null(Globals.userid);
        Assert.True(Globals.isArabic);
        Assert.Equal(1f, Globals.gameplaySpeed);
        Assert.Equal(0, Globals.storeInfo.shield);
        Assert.Equal(0, Globals.userInfo.coins);
        Assert.Equal("", Globals.username);
    }

    [Theory]
    [InlineData("Bob_99")]
    [InlineData("أحمد")]
    [InlineData("سارة 7")]
    public void UsernameStoresAsTypedAndReadsShaped(string name)
    {
        Globals.username = name;

        // The field keeps the text as typed; the shaping is done when the property is read.
        Assert.Equal(name, Globals._username);
        Assert.Equal(ArabicShaper.Fix(name), Globals.username);
    }

    [Fact]
    public void UsernameFollowsWritesToTheFieldItself()
    {
        Globals.username = "أحمد";
        // Reads once before the field changes, so a shaped text remembered from this read would
        // show up as stale below.
        _ = Globals.username;
        Globals._username = "علي";

        Assert.Equal(ArabicShaper.Fix("علي"), Globals.username);
    }

    [Fact]
    public void TotalScoreSumsTheBestDistances()
    {
        Assert.Equal(0, Globals.totalScore());

        Globals.userInfo.MapsProgress["Factory"] = 120;
        Globals.userInfo.MapsProgress["Farm"] = 30;

        Assert.Equal(150, Globals.totalScore());
    }

    [Fact]
    public void TotalScoreStopsAtTheLargestInteger()
    {
        // A wrapping int sum of these two would give -2147483644; the total has to stop at
        // 2147483647.
        Globals.userInfo.MapsProgress["Factory"] = int.MaxValue;
        Globals.userInfo.MapsProgress["Farm"] = 5;

        Assert.Equal(int.MaxValue, Globals.totalScore());
    }
}
