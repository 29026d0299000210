using System.Numerics;
using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Game.Art.Maps;

/// <summary>Draws the complete art of a map from its painter.</summary>
internal static class MapArtFactory
{
    /// <summary>Scenery strip size: 2:1, as tall as a 720-pixel-high view.</summary>
    public const int StripWidth = 1440;
    public const int StripHeight = 720;

    /// <summary>The sky is a soft gradient and tolerates a lower resolution.</summary>
    public const int SkyWidth = 768;
    public const int SkyHeight = 384;

    public static MapPainter Painter(background map) => map switch
    {
        background.Happy_lands => new HappyLandsPainter(),
        background.Factory => new FactoryPainter(),
        background.Farm => new FarmPainter(),
        background.Pharaohs => new PharaohsPainter(),
        background.Rooftops => new RooftopsPainter(),
        background.Sunset_hills => new SunsetHillsPainter(),
        _ => throw new ArgumentOutOfRangeException(nameof(map), map, "no such map"),
    };

    public static MapArt Create(background map)
    {
        MapPainter painter = Painter(map);
        (List<Sprite> layers, Sprite begin, Sprite mid, Sprite end) = DrawParts(painter);
        return new MapArt(map, painter.Palette, begin, mid, end, layers);
    }

    /// <summary>
    /// The map as a player sees it (sky, layers, a strip of ground), 16:9, for map selection and the
    /// adverts: the same pixels as <see cref="MapPreview.Render"/> of the map's set. The strips and ground
    /// pieces are drawn only to compose it and dropped after, never uploaded; the strips one at a time.
    /// </summary>
    public static Sprite CreatePreview(background map)
    {
        MapPainter painter = Painter(map);
        Sprite begin, mid, end;
        using (Texture.Scratch())
        {
            begin = GroundPainter.Draw(painter, GroundPainter.Piece.Begin);
            mid = GroundPainter.Draw(painter, GroundPainter.Piece.Mid);
            end = GroundPainter.Draw(painter, GroundPainter.Piece.End);
        }
        // The sky and the strips are drawn one at a time into one scratch picture and composed at once: a
        // map's whole set of strips (14–18 MB) never exists for its preview.
        List<(int, int)> sizes = [(SkyWidth, SkyHeight), .. Enumerable.Repeat((StripWidth, StripHeight), painter.StripCount)];
        return MapPreview.Draw(painter.Key, sizes, (i, c) =>
        {
            if (i == 0)
                painter.DrawSky(c, SkyWidth, SkyHeight);
            else
                painter.DrawStrip(i - 1, c, StripWidth, StripHeight);
        }, begin, mid, end);
    }

    private static (List<Sprite> Layers, Sprite Begin, Sprite Mid, Sprite End) DrawParts(MapPainter painter)
    {
        Vector2 centre = new(0.5f, 0.5f);
        List<Sprite> layers = new(painter.StripCount + 1);
        string skyName = $"{painter.Key}/layer0_sky";
        layers.Add(SkiaTextures.DrawSprite(skyName, SkyWidth, SkyHeight, centre, c => painter.DrawSky(c, SkyWidth, SkyHeight), SkyHeight));
        for (int i = 0; i < painter.StripCount; i++)
        {
            int index = i;
            string name = $"{painter.Key}/layer{i + 1}";
            layers.Add(SkiaTextures.DrawSprite(name, StripWidth, StripHeight, centre, c => painter.DrawStrip(index, c, StripWidth, StripHeight), StripHeight));
        }
        return (layers, GroundPainter.Draw(painter, GroundPainter.Piece.Begin), GroundPainter.Draw(painter, GroundPainter.Piece.Mid),
            GroundPainter.Draw(painter, GroundPainter.Piece.End));
    }
}
