using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests.Platform;

public sealed unsafe class NativeHeapTests
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static extern MallocInfo MallInfo2();

    [Fact]
    public void FreedDriverSizedBlocksStayInTheProcess()
    {
        // Where the C library is not glibc nothing is changed, and nothing can be checked.
        if (!NativeHeap.KeepFreedMemory()) return;
        Assert.True(NativeHeap.KeepFreedMemory());

        // What a software renderer does each frame: bin into many 64 KB blocks, then free them all.
        const int blocks = 400;
        const int size = 64 << 10;
        var pointers = new void*[blocks];
        for (var i = 0; i < blocks; i++)
        {
            pointers[i] = NativeMemory.Alloc(size);
            new Span<byte>(pointers[i], size).Fill(1);
        }
        for (var i = blocks - 1; i >= 0; i--) NativeMemory.Free(pointers[i]);

        // Kept as free heap rather than handed back to the kernel (glibc's default trims all but 128 KB).
        Assert.True(MallInfo2().FordBlks >= (nuint)(blocks * size / 2), $"free heap kept: {MallInfo2().FordBlks} bytes");
    }
}
