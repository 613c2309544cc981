namespace KiruGames.Tools;

/// <summary>Where an injected field's components are looked for.</summary>
[Flags]
public enum InjectFrom
{
    /// <summary>The field's own object.</summary>
    Self = 1,
    /// <summary>Every object below it.</summary>
    Children = 2,
    /// <summary>Every object above it.</summary>
    Parent = 4,
    /// <summary>The root of its hierarchy.</summary>
    Root = 8,
    /// <summary>The scene being built.</summary>
    Scene = 16,
    /// <summary>The scene being built and the loaded scenes.</summary>
    Any = 32,
}
