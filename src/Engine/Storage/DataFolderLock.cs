namespace Engine.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held while the run lasts. The
/// system lets go of it when the process ends however it ends, so a killed game never blocks the next.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "game.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>Whether the lock is held; false where the folder allows no lock file (the game then cannot save there either).</summary>
    public bool IsHeld => _file is not null;

    /// <summary>Takes the folder's lock; throws <see cref="DataFolderInUseException"/> when another process holds it.</summary>
    public static DataFolderLock Acquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive lock of the whole file (flock on Unix), dropped with the process.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A lock file we may only read still takes the lock.
            return TryReadOnly(path, directory);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException && !File.Exists(path))
        {
            // No lock file can be made (a read-only or full folder): nothing can be saved there either, so
            // two copies cannot overwrite each other's progress.
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            throw InUse(directory);
        }
    }

    private static DataFolderLock TryReadOnly(string path, string directory)
    {
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            throw InUse(directory);
        }
    }

    private static DataFolderInUseException InUse(string directory)
        => new($"the data folder '{directory}' is in use by another copy of the game; close that one first, or give this one another folder with --data-dir");

    public void Dispose() => _file?.Dispose();
}
