/*
 * Stores a change to the tree as rows of the node table, where a node's row holds its parent path
 * and key. Apply first tries one conditional upsert for a lone scalar; otherwise it clears the old
 * subtree, makes the parents objects and inserts the new rows, or removes the node and its emptied
 * parents. The prepared commands and the set of known objects are shared by all calls, so one
 * thread at a time may use an instance. Enlist comes before the work of each transaction, and
 * Forget after a rollback.
 */
using Microsoft.Data.Sqlite;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>Applies tree changes through prepared statements on the writer's connection, inside its transaction.</summary>
internal sealed class SqliteTreeApplier : IDisposable
{
    /// <summary>
    /// Bounds memory only: dropping the set costs repeated upserts, not correctness.
    /// </summary>
    private const int MaxKnownObjects = 200_000;

    private readonly SqliteCommand _selectKind;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _upsertScalar;
    private readonly SqliteCommand _ensureObject;
    private readonly SqliteCommand _deleteRow;
    private readonly SqliteCommand _deleteChildren;
    private readonly SqliteCommand _deleteDescendants;
    private readonly SqliteCommand _hasChild;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand[] _all;

    // Paths known to be object rows in the current state, so hot paths skip re-creating their parents.
    private readonly HashSet<string> _knownObjects = new(StringComparer.Ordinal);

    public SqliteTreeApplier(SqliteConnection connection)
    {
        _selectKind = SqliteDatabase.Prepare(connection, "SELECT kind FROM node WHERE parent=$p AND key=$k", "$p", "$k");
        // On conflict gp is left alone, since it is computed from the parent, which is part of the
        // key.
        _upsert = SqliteDatabase.Prepare(connection,
            "INSERT INTO node(parent,key,gp,kind,val) VALUES($p,$k,$gp,$kind,$val) "
            + "ON CONFLICT(parent,key) DO UPDATE SET kind=excluded.kind, val=excluded.val",
            "$p", "$k", "$gp", "$kind", "$val");
        // Where the row already has kind 5, the WHERE turns the update into a no-op that counts
        // zero rows, which TryReplaceScalar relies on.
        _upsertScalar = SqliteDatabase.Prepare(connection,
            "INSERT INTO node(parent,key,gp,kind,val) VALUES($p,$k,$gp,$kind,$val) "
            + "ON CONFLICT(parent,key) DO UPDATE SET kind=excluded.kind, val=excluded.val WHERE kind<>5",
            "$p", "$k", "$gp", "$kind", "$val");
        _ensureObject = SqliteDatabase.Prepare(connection,
            "INSERT INTO node(parent,key,gp,kind,val) VALUES($p,$k,$gp,5,NULL) "
            + "ON CONFLICT(parent,key) DO UPDATE SET kind=5, val=NULL WHERE kind<>5",
            "$p", "$k", "$gp");
        _deleteRow = SqliteDatabase.Prepare(connection, "DELETE FROM node WHERE parent=$p AND key=$k", "$p", "$k");
        _deleteChildren = SqliteDatabase.Prepare(connection, "DELETE FROM node WHERE parent=$p", "$p");
        _deleteDescendants = SqliteDatabase.Prepare(connection,
            "DELETE FROM node WHERE parent >= $lo AND parent < $hi", "$lo", "$hi");
        _hasChild = SqliteDatabase.Prepare(connection, "SELECT 1 FROM node WHERE parent=$p LIMIT 1", "$p");
        _deleteAll = SqliteDatabase.Prepare(connection, "DELETE FROM node");
        // A command missing from this array would be neither enlisted nor disposed.
        _all = [_selectKind, _upsert, _upsertScalar, _ensureObject, _deleteRow, _deleteChildren, _deleteDescendants, _hasChild, _deleteAll];
    }

    /// <summary>
    /// Microsoft.Data.Sqlite refuses to run a command whose Transaction is not the connection's
    /// pending one, so this precedes any other call in a transaction.
    /// </summary>
    public void Enlist(SqliteTransaction? transaction)
    {
        foreach (var command in _all)
        {
            command.Transaction = transaction;
        }
    }

    /// <summary>Forgets cached knowledge after a rollback, whose undone rows the cache cannot see.</summary>
    public void Forget() => _knownObjects.Clear();

    /// <summary>
    /// The root has no row of its own, so it exists only while some row has the empty parent.
    /// </summary>
    public bool Exists(string path) => path.Length == 0 ? HasChild("") : KindOf(path) != null;

    public void Apply(TreeChange change)
    {
        // Replacing the root empties the table first; a change without rows then leaves an empty
        // tree.
        if (change.Path.Length == 0)
        {
            _deleteAll.ExecuteNonQuery();
            Forget();
            InsertRows(change.Rows);
            return;
        }

        string path = change.Path;
        string parent = TreePath.ParentOf(path);
        if (change.Rows is [{ Kind: not NodeKind.Object } scalar] && TryReplaceScalar(parent, scalar))
        {
            return;
        }

        NodeKind? existing = KindOf(path);
        if (existing == NodeKind.Object)
        {
            // Two deletes are needed: for "a/b", children have the parent "a/b" and deeper rows
            // one starting with "a/b/". A single range from "a/b" would also catch the sibling
            // "a/b-x", because "-" sorts before "/".
            SetParameters(_deleteChildren, path);
            _deleteChildren.ExecuteNonQuery();
            SetParameters(_deleteDescendants, path + "/", TreePath.SubtreeEnd(path));
            _deleteDescendants.ExecuteNonQuery();
            Forget();
        }

        // No rows means removal; removing a node that does not exist changes nothing, its parents
        // included.
        if (change.Rows.Count == 0)
        {
            if (existing != null)
            {
                SetParameters(_deleteRow, parent, TreePath.LastKey(path));
                _deleteRow.ExecuteNonQuery();
                // Prune may delete rows the set lists as objects; a stale entry would make a later
                // write skip creating its parent.
                Forget();
                Prune(parent);
            }

            return;
        }

        // Runs even after a failed scalar attempt, because the set may have been cleared since;
        // repeating it leaves object rows as they are.
        EnsureObjects(parent);
        InsertRows(change.Rows);
    }

    // The common write, one statement: a scalar over nothing or over a scalar. Over an object it changes
    // nothing and reports false, and the general path removes the object's subtree first.
    private bool TryReplaceScalar(string parent, NodeRow row)
    {
        EnsureObjects(parent);
        SetParameters(_upsertScalar, row.Parent, row.Key, SqliteDatabase.ToDb(TreePath.GrandparentOf(row.Parent)), (long)row.Kind,
            SqliteDatabase.ToDb(row.Value));
        // One row means inserted or updated; zero means an object stood there and was kept.
        return _upsertScalar.ExecuteNonQuery() == 1;
    }

    private void InsertRows(IReadOnlyList<NodeRow> rows)
    {
        foreach (var row in rows)
        {
            SetParameters(_upsert, row.Parent, row.Key, SqliteDatabase.ToDb(TreePath.GrandparentOf(row.Parent)),
                (long)row.Kind, SqliteDatabase.ToDb(row.Value));
            _upsert.ExecuteNonQuery();
        }
    }

    private NodeKind? KindOf(string path)
    {
        SetParameters(_selectKind, TreePath.ParentOf(path), TreePath.LastKey(path));
        object? kind = _selectKind.ExecuteScalar();
        // SQLite integers arrive as long; a missing row gives null, hence no kind.
        return kind is long value ? (NodeKind)value : null;
    }

    private bool HasChild(string path)
    {
        SetParameters(_hasChild, path);
        return _hasChild.ExecuteScalar() != null;
    }

    // Makes every node from the top down to `path` an object, as writing below a value replaces it.
    private void EnsureObjects(string path)
    {
        if (path.Length == 0 || _knownObjects.Contains(path))
        {
            return;
        }

        // Checked before adding, so the set can pass the limit by the depth of one path.
        if (_knownObjects.Count > MaxKnownObjects)
        {
            Forget();
        }

        foreach (string ancestor in TreePath.AncestorsTopDown(path).Append(path))
        {
            // Entries are added before their statement runs, so a failure here also leaves the set
            // wrong until Forget is called.
            if (!_knownObjects.Add(ancestor))
            {
                continue;
            }

            string parent = TreePath.ParentOf(ancestor);
            SetParameters(_ensureObject, parent, TreePath.LastKey(ancestor), SqliteDatabase.ToDb(TreePath.GrandparentOf(parent)));
            _ensureObject.ExecuteNonQuery();
        }
    }

    // An object left without children is no value: remove it, and its parents that end up empty too.
    private void Prune(string path)
    {
        // Removing "a/b/c" when "b" has no other child deletes "a/b" too, but "a" stays if it
        // still has "a/d". The loop ends at the root, which has no row.
        while (path.Length > 0 && !HasChild(path))
        {
            string parent = TreePath.ParentOf(path);
            SetParameters(_deleteRow, parent, TreePath.LastKey(path));
            _deleteRow.ExecuteNonQuery();
            path = parent;
        }
    }

    /// <summary>
    /// Values go by position, in the order the names were given to Prepare; a parameter left out
    /// would keep its value from the previous call.
    /// </summary>
    private static void SetParameters(SqliteCommand command, params object[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i];
        }
    }

    /// <summary>
    /// Releases only the commands; the connection stays open for its owner.
    /// </summary>
    public void Dispose()
    {
        foreach (var command in _all)
        {
            command.Dispose();
        }
    }
}
