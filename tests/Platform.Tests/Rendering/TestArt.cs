/*
 * Makes textures from zeroed buffers of four bytes a pixel, and sprites that cover their whole
 * texture and turn about its centre unless a pivot is given.
 */
using System.Numerics;
using DisasterDash.Platform.Rendering;

namespace DisasterDash.Platform.Tests.Rendering;

/// <summary>Blank textures and sprites of chosen sizes.</summary>
internal static class TestArt
{
    public static Texture Texture(int w, int h, string name = "tex") => new(name, w, h, new byte[w * h * 4]);

    public static Sprite Sprite(int w, int h, float ppu = 100f, Vector2? pivot = null, SpriteBorder border = default, string name = "spr") =>
        new(Texture(w, h, name), new RectI(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), ppu, name) { Border = border };
}
