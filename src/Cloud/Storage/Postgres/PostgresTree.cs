using System.Globalization;
using Npgsql;

namespace DisasterDash.Cloud.Storage.Postgres;

/// <summary>
/// The tree's table on PostgreSQL: one row per node keyed by (parent path, key), the same shape and indexes as
/// on SQLite. Text columns compare in byte order (collation "C"), which is the code-point order the queries
/// promise; numbers are exact (numeric), so integers and fractions order together as on SQLite.
/// </summary>
internal static class PostgresTree
{
    public static readonly string Schema = """
        CREATE TABLE IF NOT EXISTS node(
            parent text COLLATE "C" NOT NULL,
            key text COLLATE "C" NOT NULL,
            gp text COLLATE "C",
            kind smallint NOT NULL,
            num numeric,
            txt text COLLATE "C",
            PRIMARY KEY(parent, key));
        CREATE INDEX IF NOT EXISTS node_by_value ON node(parent, kind, num, txt, key);
        CREATE INDEX IF NOT EXISTS node_by_child ON node(gp, key, kind, num, txt, parent) WHERE gp IS NOT NULL;
        CREATE OR REPLACE FUNCTION dd_must_be_absent(p text, k text) RETURNS void LANGUAGE plpgsql AS $$
        BEGIN
            -- Two writes of one write-once path queue here; the second then sees the first's row.
            PERFORM pg_advisory_xact_lock(hashtextextended(p || '/' || k, 0));
            IF EXISTS (SELECT 1 FROM node WHERE parent = p AND key = k) THEN
                RAISE EXCEPTION 'already set' USING ERRCODE = 'DD001';
            END IF;
        END $$;
        -- Everything below each path, one range of the primary key a path: from the path to the end of its subtree,
        -- less the siblings whose keys extend the path's last key with a letter before '/'. Path by path, so the
        -- range keeps its index: joined to a list of paths, a busy table that had grown between vacuums was read whole.
        -- Only a path with children has anything below it. Most writes put a value over a value, so the range is
        -- looked at only past that check: an equality on the key's first column, whose cached plan is as good as a
        -- fresh one. The range's cached plan was not always kept: planned anew at each run, with its bounds looked
        -- up in a bloated index, it cost about 60 microseconds a path and most of a batch's time.
        CREATE OR REPLACE FUNCTION dd_delete_below(paths text[]) RETURNS void LANGUAGE plpgsql AS $$
        DECLARE
            p text;
        BEGIN
            FOREACH p IN ARRAY paths LOOP
                IF EXISTS (SELECT 1 FROM node WHERE parent = p) THEN
                    DELETE FROM node WHERE parent >= p AND parent < p || '0' AND (parent = p OR parent > p || '/');
                END IF;
            END LOOP;
        END $$;
        """ + PostgresChangeCounters.Schema;

    /// <summary>The SQL state raised when a write-once path is taken.</summary>
    public const string AlreadySetState = "DD001";

    /// <summary>The columns every read selects, in this order.</summary>
    public const string Columns = "parent, key, kind, num::text AS num_text, txt";

    /// <summary>The numeric text of a number or boolean row, null for strings and objects.</summary>
    public static string? Number(NodeKind kind, object? value) => kind switch
    {
        NodeKind.False => "0",
        NodeKind.True => "1",
        NodeKind.Number => value switch
        {
            long integer => integer.ToString(CultureInfo.InvariantCulture),
            double real => real.ToString("R", CultureInfo.InvariantCulture),
            _ => Convert.ToString(value, CultureInfo.InvariantCulture),
        },
        _ => null,
    };

    public static string? Text(NodeKind kind, object? value) => kind == NodeKind.String ? (string)value! : null;

    /// <summary>The stored value as SQLite gives it back: a long or a double for numbers, 0 or 1 for booleans.</summary>
    public static object? ValueAt(NpgsqlDataReader reader, int kindColumn)
    {
        var kind = (NodeKind)reader.GetInt16(kindColumn);
        if (kind == NodeKind.String)
        {
            return reader.GetString(kindColumn + 2);
        }

        if (kind == NodeKind.Object || reader.IsDBNull(kindColumn + 1))
        {
            return null;
        }

        string number = reader.GetString(kindColumn + 1);
        return long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long integer)
            ? integer
            : (object)double.Parse(number, CultureInfo.InvariantCulture);
    }

    /// <summary>The scalar equal-to condition of a query; the other value column is named null so the index gives the key order.</summary>
    public static string EqualCondition((NodeKind Kind, object Value) equal, string prefix, int parameter) =>
        equal.Kind == NodeKind.String
            ? $"{prefix}kind = {(int)equal.Kind} AND {prefix}num IS NULL AND {prefix}txt = ${parameter}"
            : $"{prefix}kind = {(int)equal.Kind} AND {prefix}num = ${parameter}::numeric AND {prefix}txt IS NULL";

    public static object EqualValue((NodeKind Kind, object Value) equal) =>
        (object?)Text(equal.Kind, equal.Value) ?? Number(equal.Kind, equal.Value)!;
}
