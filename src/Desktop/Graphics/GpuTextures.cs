using Microsoft.Xna.Framework.Graphics;
using EngineTexture = DisasterDash.Platform.Rendering.Texture;

namespace DisasterDash.Desktop.Graphics;

/// <summary>Uploads engine textures to the GPU the first time they are drawn and keeps the copy on the texture.</summary>
internal sealed class GpuTextures(GraphicsDevice device)
{
    public Texture2D Get(EngineTexture texture)
    {
        if (texture.GpuHandle is Texture2D cached && !cached.IsDisposed)
            return cached;
        // Engine pixels are premultiplied RGBA, the layout of SurfaceFormat.Color.
        var gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        gpu.SetData(texture.Pixels);
        texture.GpuHandle = gpu;
        return gpu;
    }
}
