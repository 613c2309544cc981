namespace Nursery.Tests;

/// <summary>
/// Tests that run the program inside the test process (its window, replays, warm-up and grass
/// density) share this collection: SDL keeps one video and event queue per process, and the
/// program's start sets the process's console. So do child-process tests whose game opens a
/// window, which would take the focus of a window run here. The headless child-process tests run
/// beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowsInThisProcess
{
    public const string Name = "Windows in this process";
}
