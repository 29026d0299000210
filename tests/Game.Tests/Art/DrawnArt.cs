using DisasterDash.Game.Art;

namespace DisasterDash.Game.Tests.Art;

/// <summary>One fully drawn library shared by the art tests (drawing everything takes a moment).</summary>
public sealed class DrawnArt
{
    public DrawnArt()
    {
        Library = new ArtLibrary();
        Library.WarmUpAsync().GetAwaiter().GetResult();
        Sets = Library.DrawnSets();
    }

    public ArtLibrary Library { get; }

    public IReadOnlyList<IArtSet> Sets { get; }
}

/// <summary>The art tests share one <see cref="DrawnArt"/>.</summary>
[CollectionDefinition(Name)]
public sealed class DrawnArtCollection : ICollectionFixture<DrawnArt>
{
    public const string Name = "Drawn art";
}
