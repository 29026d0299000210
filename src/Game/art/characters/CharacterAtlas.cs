using DisasterDash.Game.State;
using DisasterDash.Platform.Rendering;
using SkiaSharp;

namespace DisasterDash.Game.Art.Characters;

/// <summary>Draws every frame and the portrait of one character into one atlas texture and cuts the sprites.</summary>
internal static class CharacterAtlas
{
    private readonly record struct Slot(CharacterAnimation? Animation, int Frame, int Width, int Height);

    public static CharacterArt Build(players who)
    {
        CharacterLook look = CharacterLooks.For(who);
        List<Slot> slots = [];
        foreach (CharacterAnimation animation in AnimationTable.All)
        {
            bool menu = AnimationTable.IsMenu(animation);
            int count = AnimationTable.Count(animation, who);
            for (int i = 0; i < count; i++)
            {
                slots.Add(menu
                    ? new Slot(animation, i, CharacterArt.MenuFrameWidth, CharacterArt.MenuFrameHeight)
                    : new Slot(animation, i, CharacterArt.FrameWidth, CharacterArt.FrameHeight));
            }
        }
        slots.Add(new Slot(null, 0, CharacterArt.PortraitSize, CharacterArt.PortraitSize));

        (int width, int height, RectI[] cells) = AtlasLayout.Pack(slots.ConvertAll(s => (s.Width, s.Height)));
        string key = Catalogue.CharacterKey(who);
        Texture atlas = SkiaTextures.Draw($"character/{key}", width, height, canvas =>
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
        Sprite? portrait = null;
        for (int i = 0; i < slots.Count; i++)
        {
            Slot slot = slots[i];
            if (slot.Animation is not CharacterAnimation animation)
            {
                portrait = new Sprite(atlas, cells[i], new(0.5f, 0.5f), ArtStyle.PixelsPerUnit, $"{key}/portrait");
                continue;
            }
            float ppu = AnimationTable.IsMenu(animation) ? CharacterArt.MenuPixelsPerUnit : ArtStyle.PixelsPerUnit;
            frames[(int)animation].Add(new Sprite(atlas, cells[i], CharacterArt.Pivot, ppu, $"{key}/{animation}/{slot.Frame}"));
        }
        return new CharacterArt(who, atlas, [.. frames.Select(f => (IReadOnlyList<Sprite>)f.AsReadOnly())], portrait!);
    }

    private static void Paint(SKCanvas canvas, CharacterLook look, players who, Slot slot)
    {
        if (slot.Animation is not CharacterAnimation animation)
        {
            PortraitPainter.Draw(canvas, look, slot.Width);
            return;
        }
        float scale = AnimationTable.IsMenu(animation) ? CharacterArt.MenuScale : 1f;
        SKPoint feet = new(slot.Width / 2f, slot.Height - CharacterArt.GroundMargin * scale);
        FigurePainter.Draw(canvas, look, AnimationTable.PoseOf(animation, who, slot.Frame), feet, scale);
    }
}
