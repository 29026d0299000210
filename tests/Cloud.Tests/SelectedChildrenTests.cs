/*
 * Feeds fixed rows to SelectedChildren.Of in several orders and checks the groups it returns. Each
 * group is a start and a count into the same list that was passed in, so Of has to move the rows
 * in place until a child's rows, nested ones included, lie side by side. The asserts therefore
 * read the list only after that call.
 */
using DisasterDash.Cloud.Storage;

namespace DisasterDash.Cloud.Tests;

/// <summary>Grouping the rows an ordered query fetched into its children, whatever order the database joined them in.</summary>
public class SelectedChildrenTests
{
    /// <summary>
    /// The path a-b sorts ordinally between a and a/x, since '-' comes before '/', so sorting by
    /// parent alone would split the rows of a. The tie at 7 between a-b and b tests the order by
    /// key.
    /// </summary>
    private static readonly NodeRow[] Rows =
    [
        new("leaderboard/b", "score", NodeKind.Number, 7L),
        new("leaderboard/b", "name", NodeKind.String, "Bo"),
        new("leaderboard/a", "score", NodeKind.Number, 9L),
        new("leaderboard/a", "x", NodeKind.Object, null),
        new("leaderboard/a/x", "y", NodeKind.Number, 1L),
        new("leaderboard/a-b", "score", NodeKind.Number, 7L),
    ];

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })] // each child's rows together, as a nested loop gives them
    [InlineData(new[] { 5, 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 0, 2, 5, 1, 4, 3 })] // interleaved, as a hash join may give them
    [InlineData(new[] { 4, 0, 3, 5, 1, 2 })]
    public void ChildrenComeInOrderOfTheirOrderChildThenKeyWithAllTheirRows(int[] order)
    {
        var rows = order.Select(i => Rows[i]).ToList();
        var children = SelectedChildren.Of("leaderboard", "score", rows);

        Assert.Equal(["a-b", "b", "a"], children.Select(c => c.Key(rows).ToString()));
        string[] expected = ["leaderboard/a-b:score", "leaderboard/b:name,leaderboard/b:score", "leaderboard/a/x:y,leaderboard/a:score,leaderboard/a:x"];
        Assert.Equal(expected, children.Select(c => string.Join(',',
            rows.GetRange(c.Start, c.Count).Select(r => $"{r.Parent}:{r.Key}").Order(StringComparer.Ordinal))));
        Assert.All(children, c => Assert.Equal("score", c.OrderRow(rows).Key));
    }

    [Fact]
    public void ChildrenOfTheRootAreKeyedByTheirWholeName()
    {
        // Names and scores run in opposite orders, so sorting by name would fail.
        var rows = new List<NodeRow> { new("b", "score", NodeKind.Number, 1L), new("a", "score", NodeKind.Number, 2L) };
        Assert.Equal(["b", "a"], SelectedChildren.Of("", "score", rows).Select(c => c.Key(rows).ToString()));
    }
}
