namespace Nursery.Tests.Faults;

/// <summary>A test on a real small disk; skipped, with the reason, where no tmpfs can be mounted.</summary>
[AttributeUsage(AttributeTargets.Method)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.SkipReason is { } reason) Skip = reason;
    }
}
