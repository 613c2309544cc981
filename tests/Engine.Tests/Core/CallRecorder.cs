namespace Engine.Tests.Core;

/// <summary>Shared journal of lifecycle calls, in the order they happened.</summary>
internal static class CallRecorder
{
    public static readonly List<string> Calls = new();

    public static void Clear() => Calls.Clear();

    public static void Add(string call) => Calls.Add(call);
}
