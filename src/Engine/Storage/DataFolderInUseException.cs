namespace Engine.Storage;

/// <summary>Another running copy of the game holds the data folder's lock.</summary>
public sealed class DataFolderInUseException(string message) : Exception(message);
