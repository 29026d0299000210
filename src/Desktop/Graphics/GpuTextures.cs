using Microsoft.Xna.Framework.Graphics;
using EngineTexture = DisasterDash.Platform.Rendering.Texture;

namespace DisasterDash.Desktop.Graphics;

/// <summary>
/// Uploads engine textures to the GPU and keeps the copy on the texture. Every upload makes the GL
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

    /// <summary>Uploads the textures made since the last call (on any thread); call it before a frame draws.</summary>
    public void UploadNew()
    {
        EngineTexture.TakeCreated(_made);
        foreach (EngineTexture texture in _made)
            Get(texture);
        _made.Clear();
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.GpuHandle is Texture2D cached && !cached.IsDisposed)
            return cached;
        // Engine pixels are premultiplied RGBA, the layout of SurfaceFormat.Color.
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        gpu.SetData(texture.Pixels);
        texture.GpuHandle = gpu;
        return gpu;
    }
}
