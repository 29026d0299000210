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

    private static TreeChange Coins(string uid, long coins)
    {
        string path = $"userInfo/{uid}/coins";
        return new(path, [new NodeRow(TreePath.ParentOf(path), TreePath.LastKey(path), NodeKind.Number, coins)]);
    }
}
