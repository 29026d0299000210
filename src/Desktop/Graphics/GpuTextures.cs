using System.Runtime;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = DisasterDash.Platform.Rendering.Texture;

namespace DisasterDash.Desktop.Graphics;

/// <summary>
/// Uploads engine textures to the GPU, keeps the copy on the texture and lets the texture's own
/// pixels go. Every upload makes the GL
/// driver finish all queued drawing first, so textures are uploaded as soon as they are made (art is
/// made while a scene loads) rather than at their first draw in the middle of a run.
/// </summary>
internal sealed class GpuTextures
{
    private readonly GraphicsDevice _device;
    private readonly List<EngineTexture> _made = [];

    public GpuTextures(GraphicsDevice device)
    {
        _device = device;
        EngineTexture.RecordCreated();
    }

    // Pixels let go beyond this are handed back to the system at once rather than at some later collection.
    private const long GiveBackBytes = 8L << 20;

    private bool _giveBack;

    /// <summary>Uploads the textures made since the last call (on any thread); call it before a frame draws.</summary>
    public void UploadNew()
    {
        if (_giveBack)
        {
            // A frame after the uploads, so that the first frame of a screen is not held up.
            _giveBack = false;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        EngineTexture.TakeCreated(_made);
        if (_made.Count == 0)
            return;
        long released = 0;
        foreach (EngineTexture texture in _made)
        {
            if (texture.GpuHandle is not Texture2D { IsDisposed: false })
                released += 4L * texture.Width * texture.Height;
            Get(texture);
        }
        _made.Clear();
        // Art is made while a scene loads, under the transition's cover: the memory its pixels took
        // goes back now, or the process would keep it for as long as the game allocates nothing.
        _giveBack |= released >= GiveBackBytes;
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.GpuHandle is Texture2D cached && !cached.IsDisposed)
            return cached;
        // Engine pixels are premultiplied RGBA, the layout of SurfaceFormat.Color.
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        gpu.SetData(texture.Pixels);
        texture.GpuHandle = gpu;
        // The GPU holds the picture now; the game reads only sizes, bounds and outlines, never pixels.
        // The shared white pixel stays, for any other window of the process.
        if (texture != EngineTexture.SolidWhite)
            texture.ReleasePixels();
        return gpu;
    }
}
