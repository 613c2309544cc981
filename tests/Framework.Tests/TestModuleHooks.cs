using System.Runtime.CompilerServices;

namespace KiruGames.Tests;

/// <summary>Test components are built by name from scene files; the framework's passes must be in place first.</summary>
internal static class TestModuleHooks
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnModuleLoaded() => FrameworkHooks.Install();
}
