/*
 * Reads the back buffer into an array of one colour per pixel, copies that through a temporary
 * texture and encodes it as PNG, overwriting a file already at the path.
 */
using Microsoft.Xna.Framework.Graphics;

namespace DisasterDash.Desktop.Graphics;

/// <summary>Writes the back buffer to a PNG file (opaque, whatever alpha the frame left behind).</summary>
internal static class ScreenCapture
{
    public static void SavePng(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        device.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;
        using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        // A bare file name is resolved against the current directory first, so its folder is never
        // empty.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        using FileStream file = File.Create(path);
        texture.SaveAsPng(file, w, h);
    }
}
