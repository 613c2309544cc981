using Silk.NET.OpenGL;
using StbImageWriteSharp;

namespace Engine.Desktop;

/// <summary>Reads drawn pixels back and saves them as a PNG.</summary>
public static unsafe class Screenshot
{
    /// <summary>Reads the current framebuffer's colour (before the swap), top row first, RGBA, fully opaque.</summary>
    public static byte[] Capture(GL gl, int width, int height)
    {
        var pixels = ReadRgba(gl, width, height);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    /// <summary>Reads the bound read framebuffer's colour as it is, alpha included, top row first, RGBA.</summary>
    public static byte[] ReadRgba(GL gl, int width, int height)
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
        return flipped;
    }

    /// <summary>Writes RGBA pixels (top row first) as a PNG, replacing the file only once it is whole.</summary>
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
