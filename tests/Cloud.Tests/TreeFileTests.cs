using DisasterDash.Cloud.Storage;
using DisasterDash.Cloud.Storage.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace DisasterDash.Cloud.Tests;

/// <summary>The tree's SQLite file: its WAL is copied back into the file while the store runs.</summary>
public sealed class TreeFileTests
{
    [Fact]
    public async Task TheWalIsCopiedIntoTheFileWhileTheStoreRuns()
    {
        string file = Path.Combine(TestCloud.NewFolder("tree-checkpoints"), SqliteTreeStore.FileName);
        await using var store = new SqliteTreeStore(file, new TreeStoreOptions(), NullLogger.Instance);
        long empty = new FileInfo(file).Length;

        var outcomes = await Task.WhenAll(Enumerable.Range(0, 2000).Select(i => store.WriteAsync(TreeWrite.Single(Coins($"player{i}", i)))));

        // The writer copies nothing itself; until the checkpointer has, the file keeps its first size.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (new FileInfo(file).Length < empty + 100_000 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(20);
        }

        Assert.True(new FileInfo(file).Length >= empty + 100_000, $"tree.db is {new FileInfo(file).Length} bytes (empty: {empty})");
        Assert.All(outcomes, outcome => Assert.Equal(WriteOutcome.Committed, outcome));
        var answer = new System.Buffers.ArrayBufferWriter<byte>();
        await store.ReadAsync("userInfo/player1999/coins", answer);
        Assert.Equal("1999", System.Text.Encoding.UTF8.GetString(answer.WrittenSpan));
    }

    [Fact]
    public async Task TheWalStaysBoundedWhileSavesNeverStop()
    {
        string file = Path.Combine(TestCloud.NewFolder("tree-wal"), SqliteTreeStore.FileName);
        await using var store = new SqliteTreeStore(file, new TreeStoreOptions(), NullLogger.Instance);
        const int players = 5000;
        await Task.WhenAll(Enumerable.Range(0, players).Select(i => store.WriteAsync(TreeWrite.Single(Coins($"player{i}", 0)))));

        // Saves from many players at once, with no gap in which the checkpointer could copy all of the WAL.
        long largest = 0;
        var stopAt = DateTime.UtcNow.AddSeconds(3);
        await Task.WhenAll(Enumerable.Range(0, 100).Select(worker => Task.Run(async () =>
        {
            var random = new Random(worker);
            for (long n = 1; DateTime.UtcNow < stopAt; n++)
            {
                Assert.Equal(WriteOutcome.Committed, await store.WriteAsync(TreeWrite.Single(Coins($"player{random.Next(players)}", n))));
                if (worker == 0)
                {
                    Interlocked.Exchange(ref largest, Math.Max(largest, new FileInfo(file + "-wal").Length));
                }
            }
        })));

        // 4,000 pages of 4 KB, and what the batch that crossed them added.
        Assert.True(largest < 24 << 20, $"the WAL grew to {largest} bytes");
    }

    private static TreeChange Coins(string uid, long coins)
    {
        string path = $"userInfo/{uid}/coins";
        return new(path, [new NodeRow(TreePath.ParentOf(path), TreePath.LastKey(path), NodeKind.Number, coins)]);
    }
}
