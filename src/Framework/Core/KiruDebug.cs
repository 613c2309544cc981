using System.Diagnostics;
using Engine;

namespace KiruGames;

/// <summary>
/// Short forwarding functions to the engine log and <see cref="Logger"/>. The colour and selection helpers
/// belong to the debug build selected by the compile-time symbol <see cref="Conditional"/> and do nothing otherwise.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class KiruDebug : Behaviour
{
    /// <summary>The compile-time symbol that turns on the debug-only helpers.</summary>
    public const string Conditional = "KiruDebug";

    /// <summary>Writes the message to the engine log as information.</summary>
    public static void Log(string message, EngineObject? context = null) => global::Engine.Logging.Log.Info(message, context);

    /// <summary>Logs on a channel at information priority.</summary>
    public static void Log(Channel channel, string message, EngineObject? context = null) => Logger.Log(channel, message, context);

    /// <summary>Logs on a channel at the given priority.</summary>
    public static void Log(Channel channel, Priority priority, string message, EngineObject? context = null)
        => Logger.Log(channel, priority, message, context);

    /// <summary>Writes prefix, a space, the message, a line break and the postfix.</summary>
    public static void Log(string prefix, string postfix, string message, EngineObject? context = null)
        => global::Engine.Logging.Log.Info(prefix + " " + message + "\n" + postfix, context);

    /// <summary>Debug build only: the message in yellow.</summary>
    [Conditional(Conditional)]
    public static void DodaDezLog(string message) => global::Engine.Logging.Log.Info(Colorize(message, Color.Yellow));

    /// <summary>Debug build only: the message in yellow, pointing at the context.</summary>
    [Conditional(Conditional)]
    public static void DodaDezLog(string message, EngineObject? context) => global::Engine.Logging.Log.Info(Colorize(message, Color.Yellow), context);

    /// <summary>Debug build only: the prefix form on a channel.</summary>
    [Conditional(Conditional)]
    public static void Log(string prefix, string postfix, Channel channel, string message, EngineObject? context)
        => Logger.Log(channel, prefix + " " + message + "\n" + postfix, context);

    /// <summary>Debug build only: the message in the colour.</summary>
    [Conditional(Conditional)]
    public static void Log(string message, Color colour, EngineObject? context) => global::Engine.Logging.Log.Info(Colorize(message, colour), context);

    /// <summary>Debug build only: logs when the object is alive and active.</summary>
    [Conditional(Conditional)]
    public static void LogIfSelected(string message, GameObject? selected)
    {
        if (selected.IsAlive() && selected!.ActiveInHierarchy) global::Engine.Logging.Log.Info(message, selected);
    }

    /// <summary>Debug build only: logs when the component is alive and enabled.</summary>
    [Conditional(Conditional)]
    public static void LogIfSelected(string message, Component? selected)
    {
        if (selected.IsAlive() && selected!.IsActiveAndEnabled) global::Engine.Logging.Log.Info(message, selected);
    }

    private static string Colorize(string message, Color colour)
        => "<color=#" + colour.ToHex()[..6] + ">" + message + "</color>";
}
