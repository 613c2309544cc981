namespace Engine.Storage;

/// <summary>A stored key the store or the game could not use as it was, and what was done about it.</summary>
public sealed record PreferenceProblem(string Key, string Message);
