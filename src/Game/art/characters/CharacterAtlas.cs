using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>
/// Draws every frame of one character into one atlas texture and cuts the sprites; the portrait is drawn
/// in a texture of its own. The
/// menu animations (Bob's and Orei's, drawn finer) go in an atlas of their own, drawn the first time one
/// of their frames is read, so a run or the store never holds them.
/// </summary>
internal static class CharacterAtlas
{
    private readonly record struct Slot(CharacterAnimation Animation, int Frame, int Width, int Height);

    public static CharacterArt Build(players who)
    {
        CharacterLook look = CharacterLooks.For(who);
        string key = Catalogue.CharacterKey(who);
        List<Slot> world = [], menu = [];
        foreach (CharacterAnimation animation in AnimationTable.All)
        {
            bool isMenu = AnimationTable.IsMenu(animation);
            int count = AnimationTable.Count(animation, who);
            for (int i = 0; i < count; i++)
            {
                if (isMenu)
                    menu.Add(new Slot(animation, i, CharacterArt.MenuFrameWidth, CharacterArt.MenuFrameHeight));
                else
                    world.Add(new Slot(animation, i, CharacterArt.FrameWidth, CharacterArt.FrameHeight));
            }
        }
        List<Sprite>[] frames = Cut(look, who, $"character/{key}", key, world, out Texture atlas);
        // The portrait is a texture of its own, the very one a screen gets that shows it without the set.
        Sprite portrait = CharacterArtFactory.CreatePortrait(who);
        IReadOnlyList<Sprite>[] all = [.. frames.Select(f => (IReadOnlyList<Sprite>)f.AsReadOnly())];
        if (menu.Count > 0)
        {
            var menuFrames = new Lazy<List<Sprite>[]>(() => Cut(look, who, $"character/{key}/menu", key, menu, out _),
                LazyThreadSafetyMode.ExecutionAndPublication);
            foreach (CharacterAnimation animation in AnimationTable.All.Where(AnimationTable.IsMenu))
                all[(int)animation] = new LazyFrames(AnimationTable.Count(animation, who), () => menuFrames.Value[(int)animation]);
        }
        return new CharacterArt(who, atlas, all, portrait);
    }

    /// <summary>Packs and draws the slots into one texture; the sprites of each animation, in frame order.</summary>
    private static List<Sprite>[] Cut(CharacterLook look, players who, string name, string key, List<Slot> slots, out Texture atlas)
    {
        (int width, int height, RectI[] cells) = AtlasLayout.Pack(slots.ConvertAll(s => (s.Width, s.Height)));
        Texture texture = SkiaTextures.Draw(name, width, height, canvas =>
        {
            for (int i = 0; i < slots.Count; i++)
            {
                RectI cell = cells[i];
                canvas.Save();
                canvas.Translate(cell.X, cell.Y);
                canvas.ClipRect(new SKRect(0, 0, cell.Width, cell.Height));
                Paint(canvas, look, who, slots[i]);
                canvas.Restore();
            }
        });

        List<Sprite>[] frames = new List<Sprite>[AnimationTable.All.Length];
        for (int a = 0; a < frames.Length; a++)
            frames[a] = [];
        for (int i = 0; i < slots.Count; i++)
        {
            Slot slot = slots[i];
            CharacterAnimation animation = slot.Animation;
            float ppu = AnimationTable.IsMenu(animation) ? CharacterArt.MenuPixelsPerUnit : ArtStyle.PixelsPerUnit;
            frames[(int)animation].Add(new Sprite(texture, cells[i], CharacterArt.Pivot, ppu, $"{key}/{animation}/{slot.Frame}"));
        }
        atlas = texture;
        return frames;
    }

    private static void Paint(SKCanvas canvas, CharacterLook look, players who, Slot slot)
    {
        CharacterAnimation animation = slot.Animation;
        float scale = AnimationTable.IsMenu(animation) ? CharacterArt.MenuScale : 1f;
        SKPoint feet = new(slot.Width / 2f, slot.Height - CharacterArt.GroundMargin * scale);
        FigurePainter.Draw(canvas, look, AnimationTable.PoseOf(animation, who, slot.Frame), feet, scale);
    }
}
