using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Replay;

/// <summary>
/// Whether a path names a regular file. Opening a named pipe to read waits for a writer (forever, when
/// there is none), so a reader asks what the path is before it opens it.
/// </summary>
internal static unsafe class RegularFile
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    // statx from the C library by its soname (a bare "libc" may name a linker script where development files are installed).
    private static readonly delegate* unmanaged<int, byte*, int, uint, byte*, int> s_statx = FindStatx();

    /// <summary>True for a regular file (or a link to one); false for a folder, pipe, socket or device.</summary>
    public static bool Is(string path)
    {
        if (s_statx is not null)
        {
            var info = stackalloc byte[256];
            var name = Encoding.UTF8.GetBytes(Path.GetFullPath(path) + "\0");
            fixed (byte* p = name)
            {
                if (s_statx(AtCurrentFolder, p, 0, StatxType, info) == 0) return (*(ushort*)(info + ModeOffset) & TypeMask) == Regular;
            }
        }
        // Elsewhere (or where statx is missing): pipes, sockets and devices report no length.
        var file = new FileInfo(path);
        return file.Exists && file.Length > 0;
    }

    private static delegate* unmanaged<int, byte*, int, uint, byte*, int> FindStatx()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var library in new[] { "libc.so.6", "libc" })
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "statx", out var statx))
                return (delegate* unmanaged<int, byte*, int, uint, byte*, int>)statx;
        }
        return null;
    }
}
