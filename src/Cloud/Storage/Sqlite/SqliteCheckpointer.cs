using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>
/// Copies a WAL file's committed pages back into its database on a thread and connection of its own. Left to
/// SQLite, the commit that fills the WAL past a thousand pages does it, and every caller of that commit waits for
/// the copy and its flush; here the writer only says that it committed, and goes on (see <see cref="WriterSetting"/>
/// for the one copy it still makes under a load that never stops).
/// </summary>
/// <remarks>
/// A passive checkpoint waits for no one: it copies what no reader still needs, and the writer starts the WAL
/// from its beginning again once all of it is copied. An acknowledged commit is already durable in the WAL, so
/// when the copy runs changes nothing a player relies on.
/// </remarks>
internal sealed class SqliteCheckpointer : IAsyncDisposable
{
    /// <summary>
    /// For the writer connection: a checkpoint of its own only once the WAL holds 4,000 pages (16 MB), not 1,000.
    /// </summary>
    /// <remarks>
    /// SQLite starts the WAL from its beginning again only when a checkpoint has copied all of it; while commits keep
    /// coming, the checkpointer's copy never quite catches up, and the WAL would grow without end (by hundreds of MB
    /// in seconds of saves). So at 4,000 pages the commit copies what is left itself, most of it already copied by the
    /// checkpointer, and the next transaction starts the WAL again.
    /// </remarks>
    public const string WriterSetting = "PRAGMA wal_autocheckpoint=4000;";

    // Commits that come close together share one copy: a page written by several of them is copied once.
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly string _data;
    private readonly SemaphoreSlim _committed = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    /// <param name="data">What the file holds ("accounts", "tree"): names the thread and the warning.</param>
    public SqliteCheckpointer(string file, ILogger logger, string data)
    {
        _logger = logger;
        _data = data;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        _connection.Open();
        SqliteDatabase.Execute(_connection, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000;");
        _thread = new Thread(Run) { IsBackground = true, Name = $"{data} checkpoints" };
        _thread.Start();
    }

    /// <summary>Tells the checkpointer that the writer committed; cheap, and never waits.</summary>
    public void Committed()
    {
        if (_committed.CurrentCount == 0)
        {
            try
            {
                _committed.Release();
            }
            catch (SemaphoreFullException)
            {
                // Another commit told it first.
            }
        }
    }

    private void Run()
    {
        var stop = _stop.Token;
        try
        {
            while (true)
            {
                _committed.Wait(stop);
                Checkpoint();
                stop.WaitHandle.WaitOne(Pause);
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed: closing the last connection copies what is left.
        }
    }

    private void Checkpoint()
    {
        try
        {
            SqliteDatabase.Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException error)
        {
            // The WAL only grows until the next one succeeds; the commits already made are durable in it.
            _logger.LogWarning(error, "A checkpoint of the {Data} WAL failed; the next commit tries again", _data);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await Task.Run(_thread.Join).ConfigureAwait(false);
        await _connection.DisposeAsync().ConfigureAwait(false);
        _stop.Dispose();
        _committed.Dispose();
    }
}
