using DisasterDash.Platform.Core;
using DisasterDash.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace DisasterDash.Desktop.Graphics;

/// <summary>Clears to the main camera's background and draws every visible renderer through that camera, back to front.</summary>
internal sealed class WorldDrawer(GraphicsDevice device, QuadBatch batch)
{
    /// <summary>Renderers drawn last frame (those inside the view).</summary>
    public int Drawn { get; private set; }

    public void Draw(Engine engine)
    {
        Camera? camera = engine.Rendering.MainCamera;
        // A clip left on by last frame's UI would clip the clear too.
        device.ScissorRectangle = device.Viewport.Bounds;
        device.Clear(camera is null ? Microsoft.Xna.Framework.Color.Black : ToXna(camera.BackgroundColor));
        Drawn = 0;
        if (camera is null)
            return;
        RectF view = camera.ViewRect;
        batch.Begin(Matrix.CreateOrthographicOffCenter(view.X, view.XMax, view.Y, view.YMax, -1f, 1f), null);
        foreach (Renderer r in engine.Rendering.GetDrawList())
        {
            if (!r.Bounds.Overlaps(view))
                continue;
            r.BuildGeometry(batch);
            Drawn++;
        }
        batch.End();
    }

    private static Microsoft.Xna.Framework.Color ToXna(Platform.Rendering.Color c) => new(c.R, c.G, c.B, 1f);
}
