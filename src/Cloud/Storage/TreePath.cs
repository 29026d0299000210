namespace DisasterDash.Cloud.Storage;

/// <summary>Slash-separated tree paths without leading or trailing slash; the root is the empty path.</summary>
public static class TreePath
{
    public const string Root = "";

    public static string Join(string parent, string key) => parent.Length == 0 ? key : parent + "/" + key;

    public static string ParentOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? Root : path[..slash];
    }

    public static string LastKey(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The grandparent stored with a node so ordering by a child finds it; null when there is none.</summary>
    public static string? GrandparentOf(string parent) => parent.Length == 0 ? null : ParentOf(parent);

    public static int Depth(string path) => path.Length == 0 ? 0 : path.AsSpan().Count('/') + 1;

    /// <summary>True when <paramref name="path"/> lies at or below <paramref name="ancestor"/>.</summary>
    public static bool IsAtOrBelow(string path, string ancestor) =>
        ancestor.Length == 0
        || path == ancestor
        || (path.Length > ancestor.Length && path[ancestor.Length] == '/' && path.StartsWith(ancestor, StringComparison.Ordinal));

    /// <summary>Proper ancestors of a path, from the top down, the root excluded.</summary>
    public static IEnumerable<string> AncestorsTopDown(string path)
    {
        for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
        {
            yield return path[..i];
        }
    }

    /// <summary>The first string after every path that starts with "path/" ('0' follows '/').</summary>
    internal static string SubtreeEnd(string path) => path + "0";
}
