using Silk.NET.OpenGL;
using StbImageWriteSharp;

namespace Engine.Desktop;

/// <summary>Reads the drawn frame back and saves it as a PNG.</summary>
public static unsafe class Screenshot
{
    /// <summary>Reads the current framebuffer's colour (before the swap), top row first, RGBA.</summary>
    public static byte[] Capture(GL gl, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels)
            gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        // GL rows start at the bottom; images start at the top.
        var row = width * 4;
        var flipped = new byte[pixels.Length];
        for (var y = 0; y < height; y++)
            System.Buffer.BlockCopy(pixels, y * row, flipped, (height - 1 - y) * row, row);
        for (var i = 3; i < flipped.Length; i += 4) flipped[i] = 255;
        return flipped;
    }

    public static void SavePng(string path, byte[] rgba, int width, int height)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        File.Move(temporary, path, overwrite: true);
    }
}
