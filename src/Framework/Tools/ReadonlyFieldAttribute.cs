namespace KiruGames.Tools;

/// <summary>Shows a field in the developer overlay without letting it be edited.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ReadonlyFieldAttribute : Attribute
{
}
