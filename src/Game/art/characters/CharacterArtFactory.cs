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
    /// The first idle frame alone, in a texture of its own: the same pixels, pivot and size as
    /// <see cref="CharacterArt.Idle"/>[0], for screens that show a character standing and nothing else.
    /// </summary>
    public static Sprite CreateStill(players who)
    {
        CharacterLook look = CharacterLooks.For(who);
        SKPoint feet = new(CharacterArt.FrameWidth / 2f, CharacterArt.FrameHeight - CharacterArt.GroundMargin);
        Pose pose = AnimationTable.PoseOf(CharacterAnimation.Idle, who, 0);
        return SkiaTextures.DrawSprite($"character/{Catalogue.CharacterKey(who)}/still", CharacterArt.FrameWidth, CharacterArt.FrameHeight,
            CharacterArt.Pivot, canvas => FigurePainter.Draw(canvas, look, pose, feet, 1f));
    }

    /// <summary>
    /// The idle frames alone, in a strip of their own: the same pixels, pivots and sizes as
    /// <see cref="CharacterArt.Idle"/>, for screens that show a character breathing and nothing else.
    /// </summary>
    public static IReadOnlyList<Sprite> CreateIdle(players who)
    {
        CharacterLook look = CharacterLooks.For(who);
        SKPoint feet = new(CharacterArt.FrameWidth / 2f, CharacterArt.FrameHeight - CharacterArt.GroundMargin);
        return SkiaTextures.DrawFrames($"character/{Catalogue.CharacterKey(who)}/idle", CharacterArt.FrameWidth, CharacterArt.FrameHeight,
            AnimationTable.Count(CharacterAnimation.Idle, who), CharacterArt.Pivot,
            (canvas, i) => FigurePainter.Draw(canvas, look, AnimationTable.PoseOf(CharacterAnimation.Idle, who, i), feet, 1f));
    }

    /// <summary>The portrait alone, in a texture of its own: the same pixels, pivot and size as <see cref="CharacterArt.Portrait"/>.</summary>
    public static Sprite CreatePortrait(players who) =>
        SkiaTextures.DrawSprite($"character/{Catalogue.CharacterKey(who)}/portrait", CharacterArt.PortraitSize, CharacterArt.PortraitSize,
            new(0.5f, 0.5f), canvas => PortraitPainter.Draw(canvas, CharacterLooks.For(who), CharacterArt.PortraitSize));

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
