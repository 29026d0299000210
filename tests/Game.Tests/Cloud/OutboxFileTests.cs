/*
 * Checks the outbox file by writing it through one RunOutbox, or directly as JSON, and reading it
 * through a new one on the same folder. Only the file links the instances, so whatever the second
 * one shows must have been on disk. No cloud world or Globals are involved.
 */
using System.Text.Json;
using DisasterDash.Game.Cloud;

namespace DisasterDash.Game.Tests.Cloud;

/// <summary>The outbox's file: what one session writes, the next reads back whole, and files written before still open.</summary>
public sealed class OutboxFileTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps parallel tests out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dd-outbox-file-" + Guid.NewGuid().ToString("N"));

    public OutboxFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void RunsAndTheWriteOnItsWayAreReadBackAsTheyWereKept()
    {
        var outbox = new RunOutbox(_folder);
        var first = new OutboxEntry("a1", "uid-1", "Farm", 310, 12);
        var second = new OutboxEntry("b2", "uid-1", "Happy_lands", 0, 0);
        // Quotes, Arabic letters, a negative score and the largest int test the escaping and the
        // number range of the format.
        var other = new OutboxEntry("c3", "uid \"2\" سارة", "Factory", -4, int.MaxValue);
        outbox.Add(first);
        outbox.Add(second);
        outbox.Add(other);
        // The target is the base plus the coins of the two named runs: 100 + 12 + 0 = 112. The
        // third run belongs to another account and is not part of the write.
        var attempt = new OutboxAttempt("uid-1", ["a1", "b2"], 100, 112, [new OutboxBest("Farm", 200, 310)]);
        outbox.BeginAttempt(attempt);

        var again = new RunOutbox(_folder);

        Assert.Equal([first, second, other], again.Entries);
        Assert.NotNull(again.Attempt);
        Assert.Equal((attempt.Uid, attempt.BaseCoins, attempt.TargetCoins), (again.Attempt!.Uid, again.Attempt.BaseCoins, again.Attempt.TargetCoins));
        // The lists are compared element by element, apart from the plain values above.
        Assert.Equal(attempt.Ids, again.Attempt.Ids);
        Assert.Equal(attempt.Bests, again.Attempt.Bests);

        // Acknowledging removes the runs the attempt names, a1 and b2, together with the attempt
        // itself, and saves that; c3 stays.
        again.Acknowledge(again.Attempt);
        var after = new RunOutbox(_folder);
        Assert.Equal([other], after.Entries);
        Assert.Null(after.Attempt);
    }

    [Fact]
    public void AFileWrittenByTheSerializerBeforeIsReadAsItWas()
    {
        // The form earlier versions of the game wrote with the serializer's web defaults.
        var entries = new[] { new { id = "x9", uid = "u", map = "Rooftops", score = 55, coins = 3 } };
        // The @ only lets the C# keyword serve as a name; the key in the file is base.
        var attempt = new { uid = "u", ids = new[] { "x9" }, baseCoins = 7, targetCoins = 10, bests = new[] { new { map = "Rooftops", @base = 0, target = 55 } } };
        File.WriteAllText(Path.Combine(_folder, RunOutbox.FileName),
            JsonSerializer.Serialize(new { entries, attempt }, new JsonSerializerOptions(JsonSerializerDefaults.Web) { WriteIndented = true }));

        var outbox = new RunOutbox(_folder);

        Assert.Equal([new OutboxEntry("x9", "u", "Rooftops", 55, 3)], outbox.Entries);
        Assert.Equal(["x9"], outbox.Attempt!.Ids);
        Assert.Equal([new OutboxBest("Rooftops", 0, 55)], outbox.Attempt.Bests);
    }
}
