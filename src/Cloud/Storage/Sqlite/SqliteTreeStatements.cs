/*
 * Prepares the SQL of one read connection once and exposes it as commands that SqliteTreeReader
 * binds and runs again for each request. They read the table node, where parent is the full path
 * of the parent, key the last path segment and gp the parent's own parent. The ordered selections
 * sort descending so that LIMIT keeps the last entries, and TreeReader turns the result back to
 * ascending order. The order of the parameter names given to Prepare is the order in which values
 * must be bound.
 */
using Microsoft.Data.Sqlite;

namespace DisasterDash.Cloud.Storage.Sqlite;

/// <summary>The prepared statements of one read connection: node and subtree reads and the indexed ordered queries.</summary>
internal sealed class SqliteTreeStatements
{
    private readonly SqliteConnection _connection;

    public SqliteTreeStatements(SqliteConnection connection)
    {
        _connection = connection;
        Node = SqliteDatabase.Prepare(connection, "SELECT kind, val FROM node WHERE parent=$p AND key=$k", "$p", "$k");
        // Two conditions are needed because a single range starting at $p would also take in the
        // children of siblings: "a-x" sorts between "a" and "a/".
        Subtree = SqliteDatabase.Prepare(connection,
            "SELECT parent, key, kind, val FROM node WHERE parent=$p OR (parent >= $lo AND parent < $hi)", "$p", "$lo", "$hi");
        Everything = SqliteDatabase.Prepare(connection, "SELECT parent, key, kind, val FROM node");
        // Kind leads the sort, so values are compared only within one kind, and key settles ties.
        // StoredOrder keeps the same kind and value order in C#, so a change here must be made
        // there too.
        ByValueLast = SqliteDatabase.Prepare(connection,
            "SELECT key, kind, val FROM node WHERE parent=$p ORDER BY kind DESC, val DESC, key DESC LIMIT $n", "$p", "$n");
        // Kind and val are fixed by the filter, so key alone decides the order.
        ByValueEqual = SqliteDatabase.Prepare(connection,
            "SELECT key, kind, val FROM node WHERE parent=$p AND kind=$kind AND val=$v ORDER BY key DESC LIMIT $n",
            "$p", "$kind", "$v", "$n");
        ChildrenLast = SqliteDatabase.Prepare(connection,
            "SELECT key, kind, val FROM node WHERE parent=$p ORDER BY key DESC LIMIT $n", "$p", "$n");
        // With $p "lb" and $c "score", the row (parent "lb/ann", key "score") has gp "lb" and
        // selects the child "lb/ann". The outer join has no ORDER BY, so the order of the
        // selection is not promised in the result and the caller sorts again.
        SubtreesByChildLast = SqliteDatabase.Prepare(connection, SubtreesOf(
            "SELECT parent AS p FROM node WHERE gp=$p AND key=$c ORDER BY kind DESC, val DESC, parent DESC LIMIT $n"), "$p", "$c", "$n");
        SubtreesByChildEqual = SqliteDatabase.Prepare(connection, SubtreesOf(
            "SELECT parent AS p FROM node WHERE gp=$p AND key=$c AND kind=$kind AND val=$v ORDER BY parent DESC LIMIT $n"),
            "$p", "$c", "$kind", "$v", "$n");
        // A plain BEGIN is deferred: the snapshot starts with the first read that follows, not
        // here.
        Begin = SqliteDatabase.Prepare(connection, "BEGIN");
        Commit = SqliteDatabase.Prepare(connection, "COMMIT");
    }

    public SqliteCommand Node { get; }

    public SqliteCommand Subtree { get; }

    public SqliteCommand Everything { get; }

    public SqliteCommand ByValueLast { get; }

    public SqliteCommand ByValueEqual { get; }

    public SqliteCommand ChildrenLast { get; }

    public SqliteCommand SubtreesByChildLast { get; }

    public SqliteCommand SubtreesByChildEqual { get; }

    public SqliteCommand Begin { get; }

    public SqliteCommand Commit { get; }

    // Every row below each selected child, in one statement (the selection runs again inside it). One range per
    // child, [child, child + "0"), with siblings such as "child-x" that fall inside it filtered out.
    private static string SubtreesOf(string selection) =>
        $"SELECT n.parent, n.key, n.kind, n.val FROM ({selection}) AS t JOIN node AS n "
        + "ON n.parent >= t.p AND n.parent < t.p || '0' AND (n.parent = t.p OR substr(n.parent, length(t.p) + 1, 1) = '/')";

    /// <summary>The query plans of the ordered queries, for checking that they run on indexes.</summary>
    public IReadOnlyList<string> ExplainQueries()
    {
        var plans = new List<string>();
        // Everything is left out because it reads the whole table and has no index to check.
        foreach (var command in new[] { Subtree, ByValueLast, ByValueEqual, ChildrenLast, SubtreesByChildLast, SubtreesByChildEqual })
        {
            // A separate command keeps the bound values of the prepared one untouched.
            using var explain = _connection.CreateCommand();
            explain.CommandText = "EXPLAIN QUERY PLAN " + command.CommandText;
            foreach (SqliteParameter parameter in command.Parameters)
            {
                // Each parameter needs a value before the command can run, but EXPLAIN QUERY PLAN
                // does not execute the query, so a text will do even for the limit.
                explain.Parameters.AddWithValue(parameter.ParameterName, "x");
            }

            using var reader = explain.ExecuteReader();
            while (reader.Read())
            {
                // Column 3 holds the readable detail of a plan step. A plan can have several
                // steps, so the same SQL may appear in several entries.
                plans.Add(command.CommandText + " => " + reader.GetString(3));
            }
        }

        return plans;
    }
}
