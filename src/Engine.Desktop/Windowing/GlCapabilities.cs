using System.Globalization;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>What the OpenGL driver offers, checked against what the renderer needs.</summary>
public static class GlCapabilities
{
    /// <summary>Throws <see cref="GraphicsUnavailableException"/> naming the driver when it offers less than OpenGL 4.3.</summary>
    public static string Check(GL gl)
    {
        var version = gl.GetStringS(StringName.Version) ?? "";
        var renderer = gl.GetStringS(StringName.Renderer) ?? "unknown renderer";
        var (major, minor) = ParseVersion(version);
        if (major < SdlWindow.RequiredMajor || (major == SdlWindow.RequiredMajor && minor < SdlWindow.RequiredMinor))
            throw new GraphicsUnavailableException(
                $"OpenGL {SdlWindow.RequiredMajor}.{SdlWindow.RequiredMinor} is needed, but '{renderer}' offers only '{version}'. " +
                "Update the graphics driver, or use Mesa's software renderer (LIBGL_ALWAYS_SOFTWARE=1).");
        return $"{renderer}, OpenGL {version}";
    }

    /// <summary>The GL renderer string of the current context.</summary>
    public static string RendererName(GL gl) => gl.GetStringS(StringName.Renderer) ?? "unknown renderer";

    /// <summary>Whether the GL renderer string names a software rasteriser (Mesa's llvmpipe, softpipe or swrast, SwiftShader, Windows' basic drivers).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Microsoft Basic Render"];

    /// <summary>The leading "major.minor" of a GL version string; (0, 0) when unreadable.</summary>
    public static (int Major, int Minor) ParseVersion(string version)
    {
        var digits = version.TrimStart();
        var end = 0;
        while (end < digits.Length && (char.IsDigit(digits[end]) || digits[end] == '.')) end++;
        var parts = digits[..end].Split('.');
        if (parts.Length < 2) return (0, 0);
        return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)
            ? (major, minor)
            : (0, 0);
    }
}
