/*
 * Checks the two records of player data, storeInfo and UserInfo: their start values, field names
 * and order, access by name and copying. FieldOrder is the expected list against which the
 * record's table, its declared fields and its by-name access are all compared. Most tests build a
 * fresh record, write to it by name or directly, and read it back the other way.
 */
using DisasterDash.Game.State;

namespace DisasterDash.Game.Tests.State;

public class RecordsTests
{
    /// <summary>
    /// Order matters here as well as spelling. A field added to storeInfo has to be added at the
    /// same position in this list, or the comparisons below fail.
    /// </summary>
    private static readonly string[] FieldOrder =
    [
        "shield", "medkit", "doublecoin", "magnet",
        "Bob", "Orei", "Max", "Akako", "Goro", "rocky", "Nero",
        "Factory", "Farm", "Happy_lands", "Pharadohs", "Rooftops", "Sunset_hills",
    ];

    [Fact]
    public void ANewStoreInfoOwnsTheFirstMapAndNothingElse()
    {
        IReadOnlyList<KeyValuePair<string, int>> fields = new storeInfo().ListFields();

        Assert.Equal(FieldOrder, fields.Select(f => f.Key));
        Assert.All(fields, f => Assert.Equal(f.Key == "Happy_lands" ? 1 : 0, f.Value));
    }

    [Fact]
    public void TheFieldTableFollowsTheDeclarationOrder()
    {
        // The cloud profile's JSON text lists the fields in declaration order; the table must agree.
        string[] declared = typeof(storeInfo).GetFields().Where(f => !f.IsStatic).Select(f => f.Name).ToArray();

        Assert.Equal(FieldOrder, declared);
        Assert.Equal(FieldOrder, storeInfo.FieldNames);
    }

    [Fact]
    public void EveryFieldIsReachedByItsName()
    {
        var record = new storeInfo();
        // Each field gets its own number, 100 plus its position, so two names leading to the same
        // field would be noticed. rocky is at position 9 and so holds 109.
        for (int i = 0; i < FieldOrder.Length; i++)
            record.SetField(FieldOrder[i], 100 + i);

        Assert.Equal(100, record.shield);
        Assert.Equal(109, record.rocky);
        Assert.Equal(114, record.Pharadohs);
        Assert.Equal(116, record.Sunset_hills);
        for (int i = 0; i < FieldOrder.Length; i++)
        {
            Assert.Equal(100 + i, record.GetField(FieldOrder[i]));
            Assert.Equal(100 + i, record.ListFields()[i].Value);
        }
    }

    /// <summary>
    /// The names differ from real ones by case, spelling or a blank in place of the underscore;
    /// none may be matched loosely.
    /// </summary>
    [Theory]
    [InlineData("Rocky")]
    [InlineData("Pharaohs")]
    [InlineData("Happy lands")]
    [InlineData("doubleCoin")]
    [InlineData("")]
    public void NamesAreExact(string name)
    {
        var record = new storeInfo();

        Assert.False(storeInfo.HasField(name));
        Assert.False(record.TryGetField(name, out _));
        Assert.Throws<ArgumentException>(() => record.GetField(name));
        Assert.Throws<ArgumentException>(() => record.SetField(name, 1));
        // The refused SetField must leave the record as it was, equal to a new one.
        Assert.Equal(new storeInfo().ListFields(), record.ListFields());
    }

    [Fact]
    public void ADeepCopyIsIndependent()
    {
        var source = new storeInfo { medkit = 2, Goro = 1 };

        storeInfo copy = source.DeepCopy();
        // Changes the source both directly and by name after the copy; the copy must show neither.
        source.medkit = 5;
        source.SetField("Farm", 1);

        Assert.Equal(2, copy.medkit);
        Assert.Equal(1, copy.Goro);
        Assert.Equal(0, copy.Farm);
        Assert.NotSame(source, copy);
    }

    [Fact]
    public void CopyingIntoAnotherGivesItEveryFieldAndLeavesThemIndependent()
    {
        var source = new storeInfo();
        for (int i = 0; i < storeInfo.FieldNames.Count; i++)
            source.SetField(storeInfo.FieldNames[i], 10 + i);
        // Starts with values that differ from the source, so a field that CopyTo skipped would
        // keep its 99 or 0 and fail the comparison.
        var into = new storeInfo { magnet = 99, Happy_lands = 0 };

        source.CopyTo(into);
        Assert.Equal(source.ListFields(), into.ListFields());
        source.shield = -1;
        Assert.Equal(10, into.shield);
    }

    [Fact]
    public void ANewUserInfoHasTheSixMapsAtZeroInOrder()
    {
        var info = new UserInfo();

        Assert.Equal(0, info.gems);
        Assert.Equal(0, info.coins);
        Assert.Equal(new[] { "Factory", "Farm", "Happy_lands", "Pharadohs", "Rooftops", "Sunset_hills" }, info.MapsProgress.Keys);
        Assert.All(info.MapsProgress.Values, v => Assert.Equal(0, v));
        // Two records must not share one dictionary, or a distance written to one would appear in
        // the other.
        Assert.NotSame(info.MapsProgress, new UserInfo().MapsProgress);
    }
}
