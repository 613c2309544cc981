namespace Engine.Storage;

/// <summary>The player's data folder cannot be used: it names a file, cannot be made, or is no folder at all.</summary>
public sealed class DataFolderException(string message) : Exception(message);
