using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The per-frame instance data of every draw, in one buffer of three frame-sized regions. Where the
/// driver has buffer storage the buffer stays mapped for good and the CPU writes straight into the
/// region the GPU finished with (a fence per region says when); otherwise each reservation is uploaded.
/// </summary>
public sealed unsafe class InstanceRing : IDisposable
{
    private const int Regions = 3;

    private readonly GL _gl;
    private readonly bool _persistent;
    private readonly nint[] _fences = new nint[Regions];
    private uint _buffer;
    private int _capacity;
    private InstanceData* _mapped;
    private InstanceData[] _staging = [];
    private int _region;
    private int _used;
    private int _pendingFirst = -1;
    private int _pendingCount;

    /// <summary>A ring of <paramref name="instancesPerFrame"/> instances per frame to start with; it grows when a frame needs more.</summary>
    public InstanceRing(GL gl, int instancesPerFrame)
    {
        _gl = gl;
        _persistent = HasBufferStorage(gl);
        Allocate(instancesPerFrame);
    }

    /// <summary>Whether the buffer is mapped persistently (no upload calls at all).</summary>
    public bool Persistent => _persistent;

    /// <summary>Instances reserved in the frame so far.</summary>
    public int Used => _used;

    /// <summary>Starts a frame: waits, if ever needed, until the GPU is done with the region about to be reused.</summary>
    public void BeginFrame()
    {
        _region = (_region + 1) % Regions;
        _used = 0;
        var fence = _fences[_region];
        if (fence == 0) return;
        // Three frames behind: the wait is almost always already over.
        _gl.ClientWaitSync(fence, SyncObjectMask.Bit, ulong.MaxValue);
        _gl.DeleteSync(fence);
        _fences[_region] = 0;
    }

    /// <summary>Marks the end of the frame's draws from this region.</summary>
    public void EndFrame()
    {
        Commit();
        if (_fences[_region] != 0) _gl.DeleteSync(_fences[_region]);
        _fences[_region] = _gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
    }

    /// <summary>
    /// Room for <paramref name="count"/> instances, to be filled before the draws that read them;
    /// <paramref name="slice"/> says where the draws find them.
    /// </summary>
    public Span<InstanceData> Reserve(int count, out InstanceSlice slice)
    {
        Commit();
        if (_used + count > _capacity) Allocate(Math.Max(_used + count, _capacity * 2));
        var first = _region * _capacity + _used;
        _used += count;
        slice = new InstanceSlice(_buffer, first * InstanceData.Size);
        if (_persistent) return new Span<InstanceData>(_mapped + first, count);
        if (_staging.Length < count) _staging = new InstanceData[Math.Max(count, _staging.Length * 2)];
        _pendingFirst = first;
        _pendingCount = count;
        return _staging.AsSpan(0, count);
    }

    /// <summary>Uploads the last reservation when the buffer is not mapped; call after filling it, before drawing.</summary>
    public void Commit()
    {
        if (_pendingFirst < 0) return;
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _buffer);
        fixed (InstanceData* p = _staging)
            _gl.BufferSubData(BufferTargetARB.ArrayBuffer, _pendingFirst * InstanceData.Size, (nuint)(_pendingCount * InstanceData.Size), p);
        _pendingFirst = -1;
    }

    private void Allocate(int capacity)
    {
        // Draws already recorded keep the old buffer alive in the driver until they ran.
        Release();
        _capacity = capacity;
        _buffer = _gl.GenBuffer();
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _buffer);
        var bytes = (nuint)((long)capacity * Regions * InstanceData.Size);
        if (_persistent)
        {
            const BufferStorageMask storage = BufferStorageMask.MapWriteBit | BufferStorageMask.MapPersistentBit | BufferStorageMask.MapCoherentBit;
            _gl.BufferStorage(BufferStorageTarget.ArrayBuffer, bytes, null, storage);
            const MapBufferAccessMask access = MapBufferAccessMask.WriteBit | MapBufferAccessMask.PersistentBit | MapBufferAccessMask.CoherentBit;
            _mapped = (InstanceData*)_gl.MapBufferRange(BufferTargetARB.ArrayBuffer, 0, bytes, access);
        }
        else
        {
            _gl.BufferData(BufferTargetARB.ArrayBuffer, bytes, null, BufferUsageARB.StreamDraw);
        }
    }

    private void Release()
    {
        for (var i = 0; i < Regions; i++)
        {
            if (_fences[i] == 0) continue;
            _gl.DeleteSync(_fences[i]);
            _fences[i] = 0;
        }
        if (_buffer == 0) return;
        if (_mapped is not null)
        {
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _buffer);
            _gl.UnmapBuffer(BufferTargetARB.ArrayBuffer);
            _mapped = null;
        }
        _gl.DeleteBuffer(_buffer);
        _buffer = 0;
    }

    private static bool HasBufferStorage(GL gl)
    {
        var (major, minor) = GlCapabilities.ParseVersion(gl.GetStringS(StringName.Version) ?? "");
        if (major > 4 || (major == 4 && minor >= 4)) return true;
        gl.GetInteger(GetPName.NumExtensions, out var count);
        for (uint i = 0; i < count; i++)
            if (gl.GetStringS(StringName.Extensions, i) == "GL_ARB_buffer_storage") return true;
        return false;
    }

    /// <summary>Unmaps and frees the buffer.</summary>
    public void Dispose() => Release();
}
