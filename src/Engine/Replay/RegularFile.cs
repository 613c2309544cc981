using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a path names a regular file. Opening a named pipe to read waits for a writer (forever, when
/// there is none), so a reader asks what the path is before it opens it.
/// </summary>
internal static unsafe partial class RegularFile
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    /// <summary>True for a regular file (or a link to one); false for a folder, pipe, socket or device.</summary>
    public static bool Is(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var info = stackalloc byte[256];
            if (Statx(AtCurrentFolder, path, 0, StatxType, info) == 0) return (*(ushort*)(info + ModeOffset) & TypeMask) == Regular;
        }
        // Elsewhere (or where statx is missing): pipes, sockets and devices report no length.
        var file = new FileInfo(path);
        return file.Exists && file.Length > 0;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, byte* info);
}
