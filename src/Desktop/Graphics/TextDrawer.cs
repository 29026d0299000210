using System.Globalization;
using System.Text;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = DisasterDash.Platform.Rendering.Color;
using Text = DisasterDash.Platform.UI.Text;
using NVector2 = System.Numerics.Vector2;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace DisasterDash.Desktop.Graphics;

/// <summary>
/// Text through FontStashSharp with one TrueType font: measuring for the UI layout, and drawing laid-out
/// lines into the batch. Glyphs are rasterised at the on-screen pixel size; line breaks are worked out
/// once per text, size and width and kept, so a label that does not change costs no layout per frame.
/// A glyph's first use uploads it into the atlas, and every upload makes the GL driver finish the queued
/// drawing; so the first time a size is drawn, the characters of changing numbers (scores, counters) are
/// rasterised with it in the same burst instead of one stall at a time as new digits turn up.
/// </summary>
internal sealed class TextDrawer : ITextMeasurer, IDisposable
{
    private const int MaxCachedLayouts = 2048;
    // Every digit and sign, then every pair of digits side by side and each digit after a plus (the
    // coins' "+1"): the font keeps the spacing of each pair it has drawn, so a counter running through
    // new pairs would otherwise add to it mid-run.
    private static readonly string NumberGlyphs = "0123456789+-xX×.,:%/ " + DigitPairs() + " +0+1+2+3+4+5+6+7+8+9";
    private const int WarmUpPixelSize = 32;

    private readonly FontSystem _fonts;
    private readonly Func<float> _pixelsPerUnit;
    private readonly Dictionary<LayoutKey, Line[]> _layouts = [];
    private readonly HashSet<int> _warmSizes = [];
    private readonly Line[] _single = new Line[1];
    private readonly StringBuilder _sample = new();
    private GlyphWarmer? _warmer;

    public TextDrawer(string fontPath, Func<float> pixelsPerUnit)
    {
        _fonts = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        _fonts.AddFont(File.ReadAllBytes(fontPath));
        _pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>
    /// Rasterises the digits at one size, so that the font's first use (its atlas made, its code run once)
    /// happens before the first frame, at a moment the window would otherwise wait.
    /// </summary>
    public void WarmUp(GraphicsDevice device)
    {
        _warmer ??= new GlyphWarmer(device);
        _fonts.GetFont(WarmUpPixelSize).DrawText(_warmer, NumberGlyphs, XVector2.Zero, Microsoft.Xna.Framework.Color.White);
    }

    /// <summary>
    /// Rasterises the letters of every label among <paramref name="objects"/>, shown or not yet shown (the
    /// popups and end cards of a run), at the size each is drawn at, with the digits of that size; a label
    /// of numbers has its pattern drawn with each digit in every place, so the letters next to a number
    /// are paired with every digit, and the texts a label may be given come too: the first showing of a label then makes no glyph inside a frame of
    /// play. Called when a scene is up, under the transition's cover.
    /// </summary>
    public void PrepareLabels(IReadOnlyList<GameObject> objects, GraphicsDevice device)
    {
        _warmer ??= new GlyphWarmer(device);
        float scale = Scale;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<Text>() is not { } label || (label.Length == 0 && label.NumberFormat is null && label.PreparedTexts is null))
                continue;
            RectF rect = label.RectTransform.Rect;
            SpriteFontBase font = SizedFont(label.ResolveFontSize(new NVector2(rect.Width, rect.Height)), scale, device);
            if (label.NumberFormat is { } format)
            {
                for (int digit = 0; digit < 10; digit++)
                {
                    NumberText.Write(_sample, format, digit, digit);
                    font.DrawText(_warmer, _sample, XVector2.Zero, Microsoft.Xna.Framework.Color.White);
                }
            }
            if (label.Length > 0)
                font.DrawText(_warmer, label.Value, XVector2.Zero, Microsoft.Xna.Framework.Color.White);
            if (label.PreparedTexts is { } texts)
            {
                foreach (string text in texts)
                    font.DrawText(_warmer, text, XVector2.Zero, Microsoft.Xna.Framework.Color.White);
            }
        }
    }

    public NVector2 MeasureText(string text, float fontSize)
    {
        float scale = Scale;
        SpriteFontBase font = Font(fontSize, scale);
        XVector2 size = font.MeasureString(text);
        return new NVector2(size.X / scale, font.LineHeight / scale);
    }

    public float LineHeight(float fontSize)
    {
        float scale = Scale;
        return Font(fontSize, scale).LineHeight / scale;
    }

    /// <summary>Draws <paramref name="text"/> inside <paramref name="rect"/> (canvas units, y down).</summary>
    public void Draw(QuadBatch batch, string text, float fontSize, RectF rect, TextAnchor alignment, EngineColor color, float lineSpacing, bool wrap)
    {
        if (text.Length == 0 || color.A <= 0f)
            return;
        float scale = Scale;
        int pixelSize = PixelSize(fontSize, scale);
        SpriteFontBase font = SizedFont(fontSize, scale, batch.GraphicsDevice);
        int maxWidth = wrap ? (int)(rect.Width * scale) : int.MaxValue;
        // One line that fits (scores, counters, most labels) is measured and drawn as it is: a text that
        // changes every frame then allocates nothing.
        float oneLine = text.Contains('\n') ? float.PositiveInfinity : font.MeasureString(text).X;
        if (oneLine <= maxWidth)
        {
            _single[0] = new Line(text, oneLine);
            DrawLines(batch, font, _single, rect, alignment, color, lineSpacing, scale);
            _single[0] = default;
            return;
        }
        DrawLines(batch, font, Layout(font, text, pixelSize, maxWidth), rect, alignment, color, lineSpacing, scale);
    }

    /// <summary>Draws one unwrapped line straight from <paramref name="line"/>, placed as <see cref="Draw"/> places a line.</summary>
    public void DrawLine(QuadBatch batch, StringBuilder line, float fontSize, RectF rect, TextAnchor alignment, EngineColor color)
    {
        if (line.Length == 0 || color.A <= 0f)
            return;
        float scale = Scale;
        SpriteFontBase font = SizedFont(fontSize, scale, batch.GraphicsDevice);
        float width = font.MeasureString(line).X / scale;
        var position = LineStart(font, 1, 0, width, rect, alignment, 1f, scale);
        var tint = QuadBatch.Premultiply(color);
        var glyphScale = new XVector2(1f / scale);
        if (HasMarks(line))
            DrawWithMarks(batch, font, line.ToString(), position, tint, glyphScale);
        else
            font.DrawText(batch, line, position, tint, scale: glyphScale);
    }

    // The font of a drawn size; the first time a size is drawn, the characters of numbers come with it.
    private SpriteFontBase SizedFont(float fontSize, float scale, GraphicsDevice device)
    {
        int pixelSize = PixelSize(fontSize, scale);
        SpriteFontBase font = _fonts.GetFont(pixelSize);
        if (_warmSizes.Add(pixelSize))
        {
            _warmer ??= new GlyphWarmer(device);
            font.DrawText(_warmer, NumberGlyphs, XVector2.Zero, Microsoft.Xna.Framework.Color.White);
        }
        return font;
    }

    private static void DrawLines(QuadBatch batch, SpriteFontBase font, Line[] lines, RectF rect, TextAnchor alignment,
        EngineColor color, float lineSpacing, float scale)
    {
        var tint = QuadBatch.Premultiply(color);
        var glyphScale = new XVector2(1f / scale);
        for (int i = 0; i < lines.Length; i++)
        {
            var position = LineStart(font, lines.Length, i, lines[i].Width / scale, rect, alignment, lineSpacing, scale);
            if (HasMarks(lines[i].Text))
                DrawWithMarks(batch, font, lines[i].Text, position, tint, glyphScale);
            else
                font.DrawText(batch, lines[i].Text, position, tint, scale: glyphScale);
        }
    }

    // Where line <paramref name="index"/> of <paramref name="count"/>, <paramref name="width"/> canvas units wide, begins in the rect.
    private static XVector2 LineStart(SpriteFontBase font, int count, int index, float width, RectF rect, TextAnchor alignment,
        float lineSpacing, float scale)
    {
        float lineHeight = font.LineHeight / scale;
        float step = lineHeight * MathF.Abs(lineSpacing);
        float total = lineHeight + step * (count - 1);
        float top = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Y + (rect.Height - total) / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - total,
            _ => rect.Y,
        };
        // A negative spacing stacks the lines upwards: the first line goes to the bottom.
        int row = lineSpacing < 0f ? count - 1 - index : index;
        float x = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.X + (rect.Width - width) / 2f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
            _ => rect.X,
        };
        return new XVector2(x, top + row * step);
    }

    private static bool HasMarks(string text)
    {
        foreach (char c in text)
        {
            if (IsMark(c))
                return true;
        }
        return false;
    }

    private static bool HasMarks(StringBuilder text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (IsMark(text[i]))
                return true;
        }
        return false;
    }

    private static bool IsMark(char c) => c >= '\u0300' && CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark;

    /// <summary>
    /// The font's marks (harakat and accents) carry no placement of their own that this renderer can use,
    /// so each is drawn centred over the glyph it follows: the letters first, then every mark on its letter.
    /// </summary>
    private static void DrawWithMarks(QuadBatch batch, SpriteFontBase font, string text, XVector2 position, Microsoft.Xna.Framework.Color tint,
        XVector2 glyphScale)
    {
        var letters = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (!IsMark(c))
                letters.Append(c);
        }
        font.DrawText(batch, letters.ToString(), position, tint, scale: glyphScale);
        List<Glyph> glyphs = font.GetGlyphs(text, position, scale: glyphScale);
        Rectangle letter = Rectangle.Empty;
        foreach (Glyph glyph in glyphs)
        {
            char c = text[glyph.Index];
            if (!IsMark(c))
            {
                letter = glyph.Bounds;
                continue;
            }
            Rectangle mark = glyph.Bounds;
            float shift = letter.IsEmpty ? 0f : letter.Center.X - mark.Center.X;
            font.DrawText(batch, c.ToString(), position + new XVector2(glyph.Bounds.X - position.X + shift - Offset(font, c, glyphScale), 0f), tint,
                scale: glyphScale);
        }
    }

    // Where a glyph drawn alone at the origin begins, so it can be put exactly where the line had it.
    private static float Offset(SpriteFontBase font, char c, XVector2 glyphScale)
    {
        List<Glyph> alone = font.GetGlyphs(c.ToString(), XVector2.Zero, scale: glyphScale);
        return alone.Count == 0 ? 0f : alone[0].Bounds.X;
    }

    public void Dispose() => _fonts.Dispose();

    // A de Bruijn sequence of the ten digits: each of the hundred pairs stands once in its 101 digits.
    private static string DigitPairs()
    {
        var text = new StringBuilder(101);
        for (int a = 0; a < 10; a++)
        {
            for (int b = a; b < 10; b++)
            {
                text.Append((char)('0' + a));
                if (b > a)
                    text.Append((char)('0' + b));
            }
        }
        text.Append('0');
        return text.ToString();
    }

    private float Scale => MathF.Max(_pixelsPerUnit(), 1e-3f);

    private SpriteFontBase Font(float fontSize, float scale) => _fonts.GetFont(PixelSize(fontSize, scale));

    private static int PixelSize(float fontSize, float scale) => Math.Clamp((int)MathF.Round(fontSize * scale), 1, 512);

    private Line[] Layout(SpriteFontBase font, string text, int pixelSize, int maxWidth)
    {
        var key = new LayoutKey(text, pixelSize, maxWidth);
        if (_layouts.TryGetValue(key, out Line[]? cached))
            return cached;
        if (_layouts.Count >= MaxCachedLayouts)
            _layouts.Clear();
        var lines = new List<Line>();
        foreach (string paragraph in text.Split('\n'))
            Wrap(font, paragraph, maxWidth, lines);
        Line[] result = [.. lines];
        _layouts[key] = result;
        return result;
    }

    // Broken as the UI's layout measures it, right-to-left paragraphs in reading order.
    private static void Wrap(SpriteFontBase font, string paragraph, int maxWidth, List<Line> into)
    {
        var broken = new List<string>();
        LineBreaker.Break(paragraph, part => font.MeasureString(part).X, maxWidth, broken);
        foreach (string line in broken)
            into.Add(new Line(line, font.MeasureString(line).X));
    }

    /// <summary>Takes glyphs as a renderer would, so that they reach the atlas, and draws nothing.</summary>
    private sealed class GlyphWarmer(GraphicsDevice device) : IFontStashRenderer2
    {
        public GraphicsDevice GraphicsDevice => device;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
        }
    }

    private readonly record struct LayoutKey(string Text, int PixelSize, int MaxWidth);

    private readonly record struct Line(string Text, float Width);
}
