namespace Engine.Storage;

/// <summary>Where the player's data lives, by the conventions of each desktop OS.</summary>
public static class DataFolder
{
    /// <summary>The data folder of this OS for the product <paramref name="applicationName"/> (not created here).</summary>
    public static string Default(string applicationName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), applicationName);
        if (!OperatingSystem.IsMacOS())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, applicationName);
        }
        var home = Home();
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", applicationName)
            : Path.Combine(home, ".local", "share", applicationName);
    }

    // Without its check the runtime answers "" for a home folder that does not exist, and the data would
    // land under whatever folder the game was started from.
    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        var named = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new DataFolderException($"no data folder can be found: the home folder is not known (HOME is {(string.IsNullOrEmpty(named) ? "not set" : $"'{named}'")}); set HOME or XDG_DATA_HOME, or give one with --data-dir");
        if (!Directory.Exists(home))
            throw new DataFolderException($"no data folder can be found: the home folder '{home}' (HOME) does not exist; set HOME or XDG_DATA_HOME, or give one with --data-dir");
        return home;
    }

    /// <summary>Where <see cref="Default"/> comes from, for messages.</summary>
    public static string DefaultOrigin()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return "the system's data folder";
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? $"XDG_DATA_HOME ('{xdg}')" : "the home folder's .local/share";
    }

    /// <summary>
    /// Makes the folder if it is missing; throws <see cref="DataFolderException"/> naming the folder,
    /// where it came from (<paramref name="origin"/>) and what is wrong when it cannot be used.
    /// A folder that exists but is read-only is usable: the game runs and says progress cannot be saved.
    /// </summary>
    public static void Prepare(string path, string origin)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new DataFolderException($"the data folder from {origin} is empty");
        if (File.Exists(path)) throw new DataFolderException($"the data folder '{path}' from {origin} is a file, not a folder");
        for (var parent = Path.GetDirectoryName(Path.GetFullPath(path)); parent is not null; parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent)) throw new DataFolderException($"the data folder '{path}' from {origin} cannot be made: '{parent}' is a file");
            if (Directory.Exists(parent)) break;
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException($"the data folder '{path}' from {origin} cannot be made ({ex.Message.TrimEnd('.')})");
        }
    }
}
