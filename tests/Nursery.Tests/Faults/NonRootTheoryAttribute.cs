namespace Nursery.Tests.Faults;

/// <summary>A case that needs a user without root rights; skipped, with the reason, where none can be used.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class NonRootTheoryAttribute : TheoryAttribute
{
    public NonRootTheoryAttribute()
    {
        if (GameProcess.NonRootSkipReason is { } reason) Skip = reason;
    }
}
