namespace DisasterDash.Game.Tests.State;

/// <summary>Tests that read or write the static Globals: run one at a time, each starting from a reset.</summary>
[CollectionDefinition("Globals", DisableParallelization = true)]
public sealed class GlobalsCollection
{
    public const string Name = "Globals";
}
