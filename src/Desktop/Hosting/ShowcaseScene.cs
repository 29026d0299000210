/*
 * Builds a fixed sample scene in which the renderer's features stand side by side. Build makes the
 * camera and the world objects, then hands over to BuildUi for the canvas and its labels. The
 * pictures are computed here: Checker, Gradient, Hills and RoundedBox fill RGBA byte arrays, row 0
 * at the top, through Put, which premultiplies alpha. The checker texture serves both ground and
 * shard, and the rounded-box sprite both panel and meter, so changing either alters two samples.
 */
using System.Numerics;
using DisasterDash.Platform.Animation;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using DisasterDash.Platform.Scenes;
using DisasterDash.Platform.Text;
using DisasterDash.Platform.UI;
using EngineColor = DisasterDash.Platform.Rendering.Color;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// A scene of every kind of drawing the window supports (sprites plain, sliced and tiled, a mesh, a
/// line, particles, animated tracks, UI text in both scripts, fills), opened with --showcase to check
/// the renderer by eye.
/// </summary>
internal sealed class ShowcaseScene : ISceneBuilder
{
    /// <summary>
    /// Outside the scene numbers 1 to 7 that AdMobMainMenuHandler switches on, so entering this
    /// scene matches none of its show or hide cases.
    /// </summary>
    public const int Index = 99;

    public int BuildIndex => Index;
    public string Name => "showcase";

    public void Build(Engine engine)
    {
        var cam = new GameObject(engine, "camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = new EngineColor(0.45f, 0.7f, 0.95f); });

        // A full-screen sky and three scrolling hill strips, as the run's scenery stacks them.
        var sky = new GameObject(engine, "sky");
        sky.Transform.LocalScale = new Vector2(18f, 10f);
        sky.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(Gradient(4, 256, new EngineColor(0.35f, 0.6f, 0.95f), new EngineColor(0.85f, 0.93f, 1f)), 4f);
            r.SortingLayerName = "background";
        });
        for (int layer = 0; layer < 3; layer++)
        {
            var hills = new GameObject(engine, "hills" + layer);
            // Each strip sits 0.6 lower than the one before: -3.4, -4 and -4.6. The later, lower
            // ones are drawn in front, so the tops of those behind stay visible.
            float y = -5f + layer * -0.6f + 1.6f;
            hills.Transform.LocalPosition = new Vector2(-24f, y);
            float shade = 0.55f + layer * 0.12f;
            int seed = layer;
            hills.AddComponent<SpriteRenderer>(r =>
            {
                // At 64 pixels a unit the picture is 16 by 4 units, so the 48-unit width below
                // holds exactly three repeats.
                r.Sprite = new Sprite(Hills(1024, 256, seed, new EngineColor(0.3f * shade, 0.75f * shade, 0.35f * shade)), new RectI(0, 0, 1024, 256), Vector2.Zero, 64f);
                r.DrawMode = SpriteDrawMode.Tiled;
                r.Size = new Vector2(48f, 4f);
                r.SortingLayerName = "background";
                // Starts at 1 to stay above the sky, which shares this sorting layer and sets no
                // order. The lambda captures the loop variable itself, so it must run before the
                // next pass.
                r.SortingOrder = layer + 1;
            });
            // The travel from -24 to -8 is 16 units, one whole repeat, so the jump back at the
            // loop's end doesn't show. Loops of 24, 12 and 8 seconds make the nearer strips move
            // faster. A change to the texture width or pixels per unit needs a new travel
            // distance.
            hills.AddComponent<SpriteAnimation>(a => a.Clip = new AnimationClip("scroll" + layer, loop: true)
                .AddTrack(AnimationProperty.LocalPositionX, AnimationCurve.Linear(24f / (layer + 1), -24f, -8f)));
        }

        Texture checker = Checker(64, 8, EngineColor.FromBytes(120, 180, 70), EngineColor.FromBytes(90, 150, 50));
        var ground = new GameObject(engine, "ground");
        ground.Transform.LocalPosition = new Vector2(-9f, -5f);
        ground.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(checker, new RectI(0, 0, 64, 64), Vector2.Zero, 64f);
            r.DrawMode = SpriteDrawMode.Tiled;
            r.Size = new Vector2(18f, 1.5f);
            r.SortingLayerName = "ground";
        });

        // The 14-pixel border is wider than the 12-pixel corner radius, so slicing keeps the round
        // corners and the dark rim whole and stretches only the plain 20 pixels between.
        var panelSprite = new Sprite(RoundedBox(48, 12), new RectI(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 32f) { Border = new SpriteBorder(14, 14, 14, 14) };
        var panel = new GameObject(engine, "panel");
        panel.Transform.LocalPosition = new Vector2(-4.5f, 0.5f);
        panel.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = panelSprite;
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = new Vector2(4f, 2.5f);
            r.Color = new EngineColor(1f, 0.85f, 0.4f);
        });
        // The first and last keys are both 0.3, so the two-second loop closes without a jump.
        panel.AddComponent<SpriteAnimation>(a => a.Clip = new AnimationClip("bob", loop: true)
            .AddTrack(AnimationProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(1f, 0.8f), new Keyframe(2f, 0.3f)) { Interpolation = CurveInterpolation.Smooth }));

        var shard = new GameObject(engine, "shard");
        shard.Transform.LocalPosition = new Vector2(1f, 0.5f);
        shard.Transform.LocalRotation = 20f;
        // At 32 pixels a unit the 64-pixel picture spans -1 to 1 around its centre, the same range
        // as the polygon's points below.
        var shardSprite = new Sprite(checker, new RectI(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32f);
        shard.AddComponent<MeshRenderer>(m =>
        {
            // The corner at (0.4, 0) turns inwards, so the outline is concave and tests more than
            // a convex shape would.
            m.Mesh = Mesh.FromPolygon([new(-1f, -1f), new(1f, -0.6f), new(0.4f, 0f), new(1f, 1f), new(-0.8f, 0.7f)], shardSprite);
            m.Texture = checker;
        });

        var trail = new GameObject(engine, "trail");
        trail.AddComponent<LineRenderer>(l =>
        {
            // Stack memory is enough: a span can't be stored in a class's field, so the points are
            // needed only during SetPositions.
            Span<Vector2> points = stackalloc Vector2[24];
            for (int i = 0; i < points.Length; i++)
                points[i] = new Vector2(3f + i * 0.22f, 1.5f + MathF.Sin(i * 0.5f) * 0.8f);
            l.SetPositions(points);
            l.StartWidth = 0.35f;
            l.EndWidth = 0.05f;
            l.StartColor = new EngineColor(1f, 0.3f, 0.2f);
            l.EndColor = new EngineColor(1f, 0.9f, 0.2f, 0.2f);
        });

        var sparks = new GameObject(engine, "sparks");
        sparks.Transform.LocalPosition = new Vector2(5f, -3f);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            // With lifetimes of 0.8 to 1.4 seconds, this rate keeps about 66 sparks alive at once.
            p.RateOverTime = 60f;
            p.StartSpeed = new FloatRange(2f, 4f);
            p.StartSize = new FloatRange(0.15f, 0.35f);
            p.StartLifetime = new FloatRange(0.8f, 1.4f);
            p.Gravity = new Vector2(0f, -4f);
            p.StartColor = new EngineColor(1f, 0.8f, 0.3f);
            p.EndColor = new EngineColor(1f, 0.2f, 0.1f, 0f);
            p.SortingLayerName = "particles";
        });

        BuildUi(engine, panelSprite);
    }

    private static void BuildUi(Engine engine, Sprite panelSprite)
    {
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        Label(canvas, "title", "Disaster Dash", 150f, new Vector2(0.5f, 1f), new Vector2(0f, -120f), TextAnchor.MiddleCenter, EngineColor.White);
        Label(canvas, "english", "Play  ·  Store  ·  Leaderboard  ·  Options", 64f, new Vector2(0.5f, 1f), new Vector2(0f, -260f), TextAnchor.MiddleCenter, EngineColor.Black);
        // Label passes its text on unchanged, so the Arabic has to be shaped before the call.
        Label(canvas, "arabic", ArabicShaper.Fix("العب  ·  المتجر  ·  المتصدرون  ·  الإعدادات"), 64f, new Vector2(0.5f, 1f), new Vector2(0f, -350f), TextAnchor.MiddleCenter, EngineColor.Black);

        var meter = new GameObject(engine, "meter");
        meter.Transform.SetParent(canvas.Transform, keepWorld: false);
        Image ring = meter.AddComponent<Image>(i =>
        {
            i.Sprite = panelSprite;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = 0.7f;
            i.Color = new EngineColor(0.2f, 0.6f, 1f);
        });
        // Anchor and pivot are both the bottom right corner, so the 220-unit square keeps 80 units
        // from the canvas's right and bottom edges.
        ring.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-80f, 80f), new Vector2(220f, 220f));
    }

    /// <summary>
    /// Adds one line of text under the canvas. The anchor is a fraction of the canvas and the
    /// position an offset from it to the text box's centre: (0.5, 1) with (0, -120) is 120 units
    /// below the middle of the top edge.
    /// </summary>
    private static void Label(GameObject canvas, string name, string text, float size, Vector2 anchor, Vector2 position, TextAnchor alignment, EngineColor color)
    {
        var go = new GameObject(canvas.Engine, name);
        go.Transform.SetParent(canvas.Transform, keepWorld: false);
        Text t = go.AddComponent<Text>(x =>
        {
            x.Value = text;
            x.FontSize = size;
            x.Alignment = alignment;
            x.Color = color;
        });
        // The box height follows the font, 210 units for size 150, which leaves room above and
        // below the glyphs.
        t.RectTransform.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(2400f, size * 1.4f));
    }

    /// <summary>
    /// The size should be a multiple of cells, and cells no larger than size, or the cell width
    /// becomes zero and the division fails. An even number of cells lets the pattern repeat without
    /// a seam.
    /// </summary>
    private static Texture Checker(int size, int cells, EngineColor a, EngineColor b)
    {
        var px = new byte[size * size * 4];
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // With 8-pixel cells, pixel (8, 0) gives 1 + 0, which is odd, so it takes the
                // second colour; (8, 8) gives 2 and takes the first.
                EngineColor c = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
                Put(px, (y * size + x) * 4, c);
            }
        }
        return new Texture("checker", size, size, px);
    }

    private static Texture Gradient(int w, int h, EngineColor top, EngineColor bottom)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour; the height must
            // therefore be at least 2.
            EngineColor c = EngineColor.Lerp(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++)
                Put(px, (y * w + x) * 4, c);
        }
        return new Texture("sky", w, h, px);
    }

    /// <summary>A strip of rolling hills whose left and right edges meet, so it tiles.</summary>
    private static Texture Hills(int w, int h, int seed, EngineColor color)
    {
        var px = new byte[w * h * 4];
        for (int x = 0; x < w; x++)
        {
            float t = x / (float)w * MathF.Tau;
            // Both waves complete a whole number of turns over the width, which is what makes the
            // edges meet; keep the multipliers of t whole. The crest row stays between 0.19 and
            // 0.71 of the height.
            float top = h * (0.45f + 0.18f * MathF.Sin(t * (2 + seed) + seed) + 0.08f * MathF.Sin(t * (5 + seed * 2)));
            for (int y = 0; y < h; y++)
            {
                // Softens the crest by one pixel: with the crest at 115.2, row 114 is clear, row
                // 115 has alpha 0.8 and row 116 is solid.
                float alpha = Math.Clamp(y - top + 1f, 0f, 1f);
                Put(px, (y * w + x) * 4, color.WithAlpha(alpha));
            }
        }
        return new Texture("hills", w, h, px);
    }

    /// <summary>
    /// Draws in white and grey only, so the colour of the renderer or image using it gives the
    /// tint.
    /// </summary>
    private static Texture RoundedBox(int size, int radius)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance past the inner square where the corner arcs are centred, zero inside
                // it. For size 48 and radius 12, the pixel at x = 0 gives 23.5 - 12 = 11.5, so a
                // straight side ends at alpha 0.5, while the corner pixel at about 16.3 is clear.
                float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius));
                float dy = MathF.Max(0f, MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - d, 0f, 1f);
                float shade = d > radius - 4f ? 0.6f : 1f; // a darker rim
                Put(px, (y * size + x) * 4, new EngineColor(shade, shade, shade, alpha));
            }
        }
        return new Texture("rounded box", size, size, px);
    }

    /// <summary>
    /// Writes one pixel at byte offset i, not pixel index. Colour is multiplied by alpha before it
    /// is cut down to a byte: 0.6 at alpha 0.5 is stored as 76. Components must lie within 0 to 1,
    /// as nothing clamps them here.
    /// </summary>
    private static void Put(byte[] px, int i, EngineColor c)
    {
        px[i] = (byte)(c.R * c.A * 255f);
        px[i + 1] = (byte)(c.G * c.A * 255f);
        px[i + 2] = (byte)(c.B * c.A * 255f);
        px[i + 3] = (byte)(c.A * 255f);
    }
}
