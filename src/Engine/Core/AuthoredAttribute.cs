namespace Engine.Core;

/// <summary>Marks a field whose value comes from scene or template data.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class AuthoredAttribute : Attribute
{
}
