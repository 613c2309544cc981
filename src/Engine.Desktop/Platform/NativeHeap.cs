using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Tunes the C heap the GL driver allocates from. A software renderer (Mesa's llvmpipe) bins each
/// frame's triangles into blocks it mallocs and frees every frame; with glibc's defaults the freed
/// top of the heap goes back to the kernel each time and the next frame faults every page in again,
/// which costs a fifth to a third of the drawing thread on this kind of frame. Keeping freed memory
/// in the process makes a steady frame touch only pages it already has.
/// </summary>
public static unsafe class NativeHeap
{
    // mallopt parameters of glibc's malloc.h.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Freed memory up to this size stays in the process.</summary>
    public const int KeptBytes = 256 << 20;

    /// <summary>Blocks up to this size come from the heap (and so are kept) rather than from their own mapping; glibc's largest allowed.</summary>
    public const int HeapBlockLimit = 32 << 20;

    private static bool? _applied;

    /// <summary>
    /// Asks glibc to keep freed memory (once per process). False where the C library is not glibc
    /// (other systems, musl) or refused the settings; nothing changes then.
    /// </summary>
    public static bool KeepFreedMemory()
    {
        if (_applied is { } done) return done;
        return (_applied = Apply()).Value;
    }

    private static bool Apply()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var export)) return false;
        var mallopt = (delegate* unmanaged<int, int, int>)export;
        // Each call answers 1 when glibc took the value.
        return mallopt(MmapThreshold, HeapBlockLimit) == 1 & mallopt(TrimThreshold, KeptBytes) == 1;
    }
}
