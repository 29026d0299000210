using DisasterDash.Game.Art.Characters;

namespace DisasterDash.Game.Tests.Art.Characters;

/// <summary>Draws the seven characters once (in parallel) for all the checks of a test class.</summary>
public sealed class CharacterArtFixture
{
    public IReadOnlyList<CharacterArt> All { get; } = CharacterArtFactory.CreateAll();
}
