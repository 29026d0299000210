/*
 * Tests how PostgresGroupCommit gathers queued pieces into batches, and what it does when a commit
 * fails, with a delegate in place of a database. The delegate receives the pieces and an answer
 * slot for each; it may return true for stored, return false, or throw. The tests hold a batch
 * open with a TaskCompletionSource while more pieces queue behind it, which makes the batches
 * predictable. RunAsync does this for the two failure tests; the sharing test builds its own group
 * with four loops.
 */
using System.Net.Sockets;
using DisasterDash.Cloud.Storage.Postgres;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace DisasterDash.Cloud.Tests;

/// <summary>
/// Numbers serve as the pieces of work, and adding 1000 to one gives its answer, so an answer that
/// reached the wrong caller would be noticed.
/// </summary>
public class GroupCommitTests
{
    /// <summary>
    /// Must stay below the maxBatch of 64 in RunAsync, so that all waiting pieces fit in one batch.
    /// </summary>
    private const int Waiting = 20;

    /// <summary>
    /// Failures that concern the connection or the server and not the data, so a retry piece by
    /// piece would fail again each time. They are factories, so each commit throws a fresh
    /// exception.
    /// </summary>
    public static TheoryData<string, Func<Exception>> OutOfReach => new()
    {
        { "connection refused", () => new NpgsqlException("Failed to connect", new SocketException((int)SocketError.ConnectionRefused)) },
        { "time-out", () => new NpgsqlException("Exception while connecting", new TimeoutException()) },
        { "server shutting down", () => new PostgresException("terminating connection due to administrator command", "FATAL", "FATAL", "57P01") },
        { "too many connections", () => new PostgresException("sorry, too many clients already", "FATAL", "FATAL", "53300") },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public async Task ABatchTheDatabaseCannotTakeFailsWholeWithoutTryingEachPiece(string why, Func<Exception> failure)
    {
        var (answers, calls) = await RunAsync(_ => throw failure());

        // Piece 0 fails as well, so all 21 answers are the failure value.
        Assert.All(answers, answer => Assert.Equal(-1, answer));
        // The first piece alone, then the batch that waited behind it: nothing more.
        Assert.True(calls == 2, $"{why}: {calls} commits");
    }

    [Fact]
    public async Task ABatchWithABadPieceIsCommittedPieceByPieceAndOnlyTheBadOneFails()
    {
        // Piece 7 spoils any batch it is in. With others it makes the commit return false, which
        // leads to a retry one by one; alone it throws a data error, which must fail that piece
        // only.
        var (answers, calls) = await RunAsync(works => works.Contains(7)
            ? works.Count == 1 ? throw new PostgresException("value too long", "ERROR", "ERROR", "22001") : false
            : true);

        Assert.Equal(-1, answers[7]);
        Assert.All(answers.Where((_, i) => i != 7), answer => Assert.True(answer > 0));
        // One commit for piece 0, one for the batch of 20, then 20 single ones: 22 in all.
        Assert.Equal(2 + Waiting, calls);
    }

    [Fact]
    public async Task TheWorkWaitingIsSharedAmongTheLoopsNotTakenWholeByTheFirstOneFree()
    {
        const int Loops = 4;
        var batches = new List<(int[] Works, TaskCompletionSource Release)>();
        var begun = new SemaphoreSlim(0);
        await using var group = new PostgresGroupCommit<int, int>(async (works, answers) =>
        {
            // Without this option SetResult could run the rest of the commit on the test's own
            // thread, inside the lock it holds there.
            var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // The loops run this delegate at the same time, and a List does not allow concurrent
            // adds.
            lock (batches)
            {
                batches.Add((works.ToArray(), release));
            }

            // Released after the batch is in the list, so whoever gets past the wait can count on
            // finding it there.
            begun.Release();
            await release.Task;
            for (int i = 0; i < works.Count; i++)
            {
                answers[i] = works[i] + 1000;
            }

            return true;
        }, failed: -1, maxBatch: 64, Loops, NullLogger.Instance);

        // Every loop is held in a batch of one while forty pieces queue up behind them.
        var pending = new List<Task<int>>();
        try
        {
            for (int i = 0; i < Loops; i++)
            {
                pending.Add(group.EnqueueAsync(i));
                // Waiting after each piece keeps it from sharing a batch with the next one, so the
                // first four batches hold one piece each and no loop is free.
                Assert.True(await begun.WaitAsync(TimeSpan.FromSeconds(10)), "every loop takes a piece");
            }

            for (int i = Loops; i < Loops + 40; i++)
            {
                pending.Add(group.EnqueueAsync(i));
            }

            // Each loop let go in turn takes its share of the 44 pieces on hand (11), not all that wait.
            for (int loop = 0; loop < Loops; loop++)
            {
                lock (batches)
                {
                    batches[loop].Release.SetResult();
                }

                // The loop just let go must come back with a new batch, which is then held as
                // well. That leaves the remaining pieces for the loops that follow.
                Assert.True(await begun.WaitAsync(TimeSpan.FromSeconds(10)), $"loop {loop + 1} of {Loops} let go takes a batch");
            }
        }
        finally
        {
            // Whatever happened, no loop is left held, so the group can be disposed.
            lock (batches)
            {
                foreach (var batch in batches)
                {
                    batch.Release.TrySetResult();
                }
            }
        }

        int[] answers = await Task.WhenAll(pending).WaitAsync(TimeSpan.FromSeconds(30));
        // WhenAll keeps the order of the tasks, so each caller is matched with its own answer,
        // 1000 to 1043.
        Assert.Equal(Enumerable.Range(1000, Loops + 40), answers);
        var later = batches.Skip(Loops).Select(b => b.Works.Length).ToList();
        // The first four batches are the single pieces that held the loops. Those after them share
        // the 40 queued pieces, and a loop that took everything would show up with 40.
        Assert.All(later, size => Assert.InRange(size, 1, 11));
        // Sorted, the pieces must be 4 to 43 once each: none lost and none committed twice.
        Assert.Equal(Enumerable.Range(Loops, 40), batches.Skip(Loops).SelectMany(b => b.Works).Order());
    }

    // Piece 0 is committed alone and held there while pieces 1..Waiting queue up behind it, so they go as one batch.
    // Each stored piece is answered with its number plus 1000; a failed one with -1.
    private static async Task<(int[] Answers, int Calls)> RunAsync(Func<IReadOnlyList<int>, bool> commit)
    {
        int calls = 0;
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var group = new PostgresGroupCommit<int, int>(async (works, answers) =>
        {
            // Only the first commit is held. The later ones must run through, or nobody would
            // release them.
            if (Interlocked.Increment(ref calls) == 1)
            {
                started.SetResult();
                await release.Task;
            }

            // Runs before the answers are filled, so a commit that throws leaves them unset. When
            // it returns false they are filled all the same, and the group must not pass them on
            // as stored.
            bool stored = commit(works);
            for (int i = 0; i < works.Count; i++)
            {
                answers[i] = works[i] + 1000;
            }

            return stored;
        }, failed: -1, maxBatch: 64, loops: 1, NullLogger.Instance);

        var pending = new List<Task<int>> { group.EnqueueAsync(0) };
        // Piece 0 has to be inside its commit before the others are queued; otherwise some could
        // join its batch and the counts of commits would change.
        await started.Task;
        for (int i = 1; i <= Waiting; i++)
        {
            pending.Add(group.EnqueueAsync(i));
        }

        release.SetResult();
        int[] answers = await Task.WhenAll(pending).WaitAsync(TimeSpan.FromSeconds(30));
        return (answers, calls);
    }
}
