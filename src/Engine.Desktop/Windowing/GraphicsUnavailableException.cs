namespace Engine.Desktop;

/// <summary>The machine cannot open the game's window or its OpenGL 4.3 context; the message says what is missing.</summary>
public sealed class GraphicsUnavailableException(string message) : Exception(message);
