namespace DisasterDash.Cloud.Storage;

/// <summary>One request's changes, committed together or not at all.</summary>
/// <param name="MustBeAbsent">Paths that must hold nothing yet (values written once), checked in the same transaction.</param>
public sealed record TreeWrite(IReadOnlyList<TreeChange> Changes, IReadOnlyList<string> MustBeAbsent)
{
    public static TreeWrite Single(TreeChange change) => new([change], []);
}
