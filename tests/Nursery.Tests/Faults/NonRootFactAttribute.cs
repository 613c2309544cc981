namespace Nursery.Tests.Faults;

/// <summary>A test that needs a user without root rights; skipped, with the reason, where none can be used.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class NonRootFactAttribute : FactAttribute
{
    public NonRootFactAttribute()
    {
        if (GameProcess.NonRootSkipReason is { } reason) Skip = reason;
    }
}
