namespace Engine.Platform;

/// <summary>Opens a web address in the platform's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the platform to open <paramref name="url"/>; false when it could not.</summary>
    bool Open(string url);
}
