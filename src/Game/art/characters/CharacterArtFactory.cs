using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// Draws the characters. Every call draws afresh from the same data (no shared state), so calls may run
/// on parallel tasks and always yield the same pixels; callers keep what they draw.
/// </summary>
public static class CharacterArtFactory
{
    public static CharacterArt Create(players who) => CharacterAtlas.Build(who);

    /// <summary>
    /// The idle frames alone, drawn <paramref name="scale"/> times finer in a strip of their own, for big
    /// displays such as the store's showcase. Same pivot and world size as <see cref="CharacterArt.Idle"/>.
    /// </summary>
    public static IReadOnlyList<Sprite> CreateShowcase(players who, float scale)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        CharacterLook look = CharacterLooks.For(who);
        int width = (int)MathF.Ceiling(CharacterArt.FrameWidth * scale);
        int height = (int)MathF.Ceiling(CharacterArt.FrameHeight * scale);
        SKPoint feet = new(width / 2f, height - CharacterArt.GroundMargin * scale);
        return SkiaTextures.DrawFrames($"character/{Catalogue.CharacterKey(who)}/showcase", width, height, MotionPoses.IdleFrames,
            CharacterArt.Pivot, (canvas, i) => FigurePainter.Draw(canvas, look, MotionPoses.Idle(i), feet, scale), ArtStyle.PixelsPerUnit * scale);
    }

    /// <summary>All seven characters in catalogue order, drawn in parallel.</summary>
    public static IReadOnlyList<CharacterArt> CreateAll()
    {
        players[] all = Enum.GetValues<players>();
        CharacterArt[] art = new CharacterArt[all.Length];
        Parallel.For(0, all.Length, i => art[i] = Create(all[i]));
        return art;
    }
}
