using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Scene and template files read and parsed ahead of their load (on a worker, during the loading
/// screen). The loader takes a file from here instead of reading it, once, and only while the file on
/// disk is still the one that was read; a file that could not be read or parsed is never kept, so
/// the loader meets it again and reports it.
/// </summary>
public sealed class PrefetchedFiles
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, (FileStamp Stamp, JsonElement Root)> _files = new(StringComparer.Ordinal);

    /// <summary>Files held now.</summary>
    public int Count
    {
        get
        {
            lock (_lock) return _files.Count;
        }
    }

    /// <summary>Reads and parses a file and keeps it; false (and nothing kept) when it cannot be read or is not sound JSON.</summary>
    public bool Read(string file, out JsonElement root)
    {
        root = default;
        var path = Path.GetFullPath(file);
        // The stamp is taken before the bytes, so a file changed while being read never passes as unchanged.
        if (FileStamp.Of(path) is not { } stamp) return false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (!SceneLoader.TryParse(bytes, out root, out _)) return false;
        lock (_lock) _files[path] = (stamp, root);
        return true;
    }

    /// <summary>Takes a file read ahead, if it is held and unchanged on disk since; it is not held afterwards either way.</summary>
    public bool TryTake(string file, out JsonElement root)
    {
        root = default;
        var path = Path.GetFullPath(file);
        (FileStamp Stamp, JsonElement Root) entry;
        lock (_lock)
        {
            if (!_files.Remove(path, out entry)) return false;
        }
        if (FileStamp.Of(path) != entry.Stamp) return false;
        root = entry.Root;
        return true;
    }

    /// <summary>Drops every file held.</summary>
    public void Clear()
    {
        lock (_lock) _files.Clear();
    }

    private readonly record struct FileStamp(long Length, DateTime Written)
    {
        public static FileStamp? Of(string path)
        {
            try
            {
                var info = new FileInfo(path);
                return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
