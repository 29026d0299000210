using SkiaSharp;

namespace DisasterDash.Game.Art.Transitions;

/// <summary>
/// Draws the frames of the transition overlays: the covering shape with a bright leading rim and an
/// outline. Keeps its paths and paints, so an overlay drawn anew for a scene change makes nothing; one
/// painter draws on one thread at a time.
/// </summary>
internal sealed class OverlayPainter : IDisposable
{
    private readonly int _w;
    private readonly int _h;
    private readonly SKPath _blob = new();
    private readonly SKPath _hole = new();
    private readonly SKPath _full = new();
    private readonly SKPath _side = new();
    private readonly SKPath _radial = new();
    private readonly SKPath _stripes = new();
    private readonly SKPaint _orangeFill;
    private readonly SKPaint _purpleFill;
    private readonly SKPaint _stripe = ArtStyle.Fill(ArtStyle.White.WithAlpha(22));
    private readonly SKPaint _orangeRim = ArtStyle.Stroke(ArtStyle.Warning, 14);
    private readonly SKPaint _purpleRim = ArtStyle.Stroke(ArtStyle.Lighten(ArtStyle.Purple, 0.45f), 14);
    private readonly SKPaint _outline = ArtStyle.OutlinePaint(3);

    /// <param name="w">Frame width in pixels.</param>
    /// <param name="h">Frame height in pixels.</param>
    public OverlayPainter(int w, int h)
    {
        _w = w;
        _h = h;
        _orangeFill = Gradient(ArtStyle.Orange, ArtStyle.OrangeDeep);
        _purpleFill = Gradient(ArtStyle.Purple, ArtStyle.PurpleDeep);
        _full.AddRect(new SKRect(-20, -20, w + 20, h + 20));
        // Soft diagonal stripes, fixed to the screen so they do not crawl between frames.
        for (float x = -h; x < w + h; x += 48)
        {
            _stripes.MoveTo(x, h);
            _stripes.LineTo(x + 20, h);
            _stripes.LineTo(x + 20 + h, 0);
            _stripes.LineTo(x + h, 0);
            _stripes.Close();
        }
    }

    /// <summary>Draws <paramref name="count"/> frames side by side, each in its own cell of the canvas (cleared first).</summary>
    public void Strip(SKCanvas canvas, int count, OverlayShape shape, bool purple, bool cover)
    {
        canvas.Clear(SKColors.Transparent);
        for (int i = 0; i < count; i++)
        {
            canvas.Save();
            canvas.Translate(i * _w, 0);
            canvas.ClipRect(new SKRect(0, 0, _w, _h));
            Frame(canvas, shape, purple, cover, (i + 1) / (float)count);
            canvas.Restore();
        }
        canvas.Flush();
    }

    /// <param name="progress">0..1: how far the cover (or the uncover) has gone.</param>
    public void Frame(SKCanvas canvas, OverlayShape shape, bool purple, bool cover, float progress)
    {
        float t = progress;
        SKPath area = shape switch
        {
            OverlayShape.Center => CenterArea(t, cover),
            OverlayShape.Side => SideArea(t, cover),
            _ => RadialArea(t, cover),
        };
        if (area.IsEmpty)
            return;
        canvas.Save();
        canvas.ClipPath(area, SKClipOperation.Intersect, true);
        canvas.DrawPaint(purple ? _purpleFill : _orangeFill);
        canvas.DrawPath(_stripes, _stripe);
        // The leading rim: a bright band just inside the edge.
        canvas.DrawPath(area, purple ? _purpleRim : _orangeRim);
        canvas.Restore();
        canvas.DrawPath(area, _outline);
    }

    public void Dispose()
    {
        foreach (SKPath path in new[] { _blob, _hole, _full, _side, _radial, _stripes })
            path.Dispose();
        _orangeFill.Shader?.Dispose();
        _purpleFill.Shader?.Dispose();
        foreach (SKPaint paint in new[] { _orangeFill, _purpleFill, _stripe, _orangeRim, _purpleRim, _outline })
            paint.Dispose();
    }

    private SKPaint Gradient(SKColor main, SKColor deep) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(_w, _h), [main, deep], null, SKShaderTileMode.Clamp),
    };

    private SKPath CenterArea(float t, bool cover)
    {
        // The wobble dips 11 % below the radius: at full size even the dips clear the corners.
        float max = MathF.Sqrt(_w * _w + _h * _h) / 2 / 0.88f;
        Blob(_w / 2f, _h / 2f, max * t, t);
        if (cover)
            return _blob;
        if (!_full.Op(_blob, SKPathOp.Difference, _hole))
            _hole.Rewind();
        return _hole;
    }

    private void Blob(float cx, float cy, float r, float t)
    {
        SKPath p = _blob;
        p.Rewind();
        if (r <= 0)
            return;
        const int steps = 96;
        for (int i = 0; i <= steps; i++)
        {
            float a = i * MathF.Tau / steps;
            float rr = r * (1 + 0.07f * MathF.Sin(7 * a + t * 4) + 0.04f * MathF.Sin(3 * a - t * 2));
            float x = cx + MathF.Cos(a) * rr, y = cy + MathF.Sin(a) * rr;
            if (i == 0)
                p.MoveTo(x, y);
            else
                p.LineTo(x, y);
        }
        p.Close();
    }

    private SKPath SideArea(float t, bool cover)
    {
        const float amp = 26f;
        float edge = -amp * 2 + t * (_w + amp * 4);
        SKPath p = _side;
        p.Rewind();
        float far = cover ? -20 : _w + 20;
        p.MoveTo(far, -20);
        for (float y = -20; y <= _h + 20; y += 6)
            p.LineTo(edge + amp * MathF.Sin(y / _h * MathF.Tau * 2 + t * 3), y);
        p.LineTo(far, _h + 20);
        p.Close();
        return p;
    }

    private SKPath RadialArea(float t, bool cover)
    {
        float r = MathF.Sqrt(_w * _w + _h * _h);
        SKRect oval = new(_w / 2f - r, _h / 2f - r, _w / 2f + r, _h / 2f + r);
        SKPath p = _radial;
        p.Rewind();
        float sweep = 360 * t;
        if (cover ? sweep <= 0 : sweep >= 360)
            return p;
        if (cover && sweep >= 360)
        {
            p.AddRect(new SKRect(-20, -20, _w + 20, _h + 20));
            return p;
        }
        float start = cover ? -90 : -90 + sweep;
        float length = cover ? sweep : 360 - sweep;
        p.MoveTo(_w / 2f, _h / 2f);
        p.ArcTo(oval, start, length, false);
        p.Close();
        return p;
    }
}
