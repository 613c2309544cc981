using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Keeps what native libraries print on the process's standard error while SDL opens the window and
/// the sound device (ALSA's lines about a missing sound card, Wayland's about XDG_RUNTIME_DIR on an X11
/// session): a normal start shows none of it, and a failed one shows all of it beside its own message.
/// </summary>
public sealed unsafe class NativeStderr : IDisposable
{
    private const int StandardError = 2;
    private const uint CloseOnExec = 1;
    private static readonly object s_lock = new();

    private int _held = -1;
    private int _saved = -1;
    private string? _text;

    private NativeStderr()
    {
    }

    /// <summary>Starts holding; on a system without the calls (not Linux) it holds nothing and gives back "".</summary>
    public static NativeStderr Hold()
    {
        var hold = new NativeStderr();
        if (!OperatingSystem.IsLinux()) return hold;
        lock (s_lock)
        {
            // .NET's console writer works on its own copy of descriptor 2, made when it is first used: made
            // now, the log's warnings still reach the terminal while the descriptor is held.
            Console.Error.Flush();
            int held;
            fixed (byte* name = "native-stderr\0"u8) held = memfd_create(name, CloseOnExec);
            if (held < 0) return hold;
            var saved = dup(StandardError);
            if (saved < 0 || dup2(held, StandardError) < 0)
            {
                // Closing what was just opened cannot fail in a way worth reporting.
                if (saved >= 0) _ = close(saved);
                _ = close(held);
                return hold;
            }
            hold._held = held;
            hold._saved = saved;
        }
        return hold;
    }

    /// <summary>Gives the descriptor back and answers what was printed meanwhile (trimmed; "" when nothing).</summary>
    public string Release()
    {
        if (_text is not null) return _text;
        if (_held < 0) return _text = string.Empty;
        lock (s_lock)
        {
            // If descriptor 2 cannot be given back there is nowhere left to say so; the held text is still answered.
            _ = dup2(_saved, StandardError);
            _ = close(_saved);
            var size = lseek(_held, 0, 2);
            var bytes = new byte[Math.Clamp(size, 0, 1 << 20)];
            var read = 0;
            fixed (byte* p = bytes)
            {
                while (read < bytes.Length)
                {
                    var n = (int)pread(_held, p + read, bytes.Length - read, read);
                    if (n <= 0) break;
                    read += n;
                }
            }
            _ = close(_held);
            _held = _saved = -1;
            return _text = Encoding.UTF8.GetString(bytes, 0, read).Trim();
        }
    }

    /// <summary>Writes what was held to the real standard error (for a start that failed).</summary>
    public void Replay()
    {
        var text = Release();
        if (text.Length > 0) Console.Error.WriteLine(text);
    }

    public void Dispose() => Release();

    [DllImport("libc", SetLastError = true)]
    private static extern int memfd_create(byte* name, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int target);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern long lseek(int fd, long offset, int whence);

    [DllImport("libc", SetLastError = true)]
    private static extern nint pread(int fd, byte* buffer, nint count, long offset);
}
