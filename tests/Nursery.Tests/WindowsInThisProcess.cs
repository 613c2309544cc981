namespace Nursery.Tests;

/// <summary>
/// Tests that run the program inside the test process, window and all, share this collection: SDL
/// keeps one video and event queue per process. The child-process tests run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowsInThisProcess
{
    public const string Name = "Windows in this process";
}
