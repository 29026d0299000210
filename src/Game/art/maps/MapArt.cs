using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Maps;

/// <summary>
/// The art of one map: three ground pieces, the scenery layers back to front (the sky first) and the
/// palette. Its preview for menus is drawn on its own (<see cref="MapArtFactory.CreatePreview"/>), so a run never holds it.
/// </summary>
/// <remarks>
/// Ground pieces are 3 units tall with the pivot at their centre; the mid piece is 2.56 wide and
/// tiles with itself, begin and end are 1.28 wide with a capped outer side. The top 0.4 units are a
/// soft fringe: a box collider of the piece's bounds less <see cref="ColliderHeightInset"/> in height,
/// centred, puts the walkable top on the drawn walk line. Layers are one unit high (the scenery scales
/// them to the view's height) and twice as wide; every layer after the sky tiles left-right.
/// </remarks>
public sealed class MapArt : IArtSet
{
    /// <summary>Height taken off a ground piece's bounds for its collider (0.4 above, 0.4 below).</summary>
    public const float ColliderHeightInset = 0.8f;

    /// <summary>Distance from a ground piece's top to its walk line, in units.</summary>
    public const float FringeHeight = GroundPainter.SurfaceY / ArtStyle.PixelsPerUnit;

    internal MapArt(background map, MapPalette palette, Sprite begin, Sprite mid, Sprite end, IReadOnlyList<Sprite> layers)
    {
        Map = map;
        Palette = palette;
        GroundBegin = begin;
        GroundMid = mid;
        GroundEnd = end;
        Layers = layers;
        Groups =
        [
            new SpriteGroup("ground begin", begin),
            new SpriteGroup("ground mid", mid),
            new SpriteGroup("ground end", end),
            new SpriteGroup("layers", layers),
        ];
    }

    public background Map { get; }
    public MapPalette Palette { get; }
    public Sprite GroundBegin { get; }
    public Sprite GroundMid { get; }
    public Sprite GroundEnd { get; }

    /// <summary>Back to front: [0] the still sky, then strips that scroll faster the nearer they are.</summary>
    public IReadOnlyList<Sprite> Layers { get; }

    public IReadOnlyList<SpriteGroup> Groups { get; }
}
