namespace KiruGames.Tools;

/// <summary>Where an injected field's components are looked for.</summary>
[Flags]
public enum InjectFrom
{
    Self = 1,
    Children = 2,
    Parent = 4,
    Root = 8,
    Scene = 16,
    Any = 32,
}
