using System.Globalization;
using Engine;

namespace KiruGames;

/// <summary>
/// Channel-filtered, coloured messages to the engine's log, republished through <see cref="OnLog"/>.
/// Before <see cref="Init"/> every channel is active and no colour is known.
/// </summary>
public sealed class Logger
{
    /// <summary>Every channel bit.</summary>
    public const uint kAllChannels = uint.MaxValue;

    // Each run has its own channels, colours and listeners.
    private static readonly RunLocal<Logger> s_instance = new(static () => new Logger());
    private static readonly Dictionary<Priority, string> priorityToColour = new()
    {
        [Priority.Info] = "white",
        [Priority.Warning] = "orange",
        [Priority.Error] = "red",
        [Priority.FatalError] = "red",
    };

    private uint m_Channels = kAllChannels;
    private LogChannelsConfiguration? m_Configuration;
    private readonly Dictionary<Channel, string> m_ChannelToColour = new();
    private Action<Channel, Priority, string>? m_OnLog;

    private Logger()
    {
    }

    /// <summary>Raised with channel, priority and final text for every message that passes the filter.</summary>
    public static event Action<Channel, Priority, string>? OnLog
    {
        add => Instance.m_OnLog += value;
        remove => Instance.m_OnLog -= value;
    }

    private static Logger Instance => s_instance.Value;

    /// <summary>The active channels.</summary>
    public static uint Channels => Instance.m_Channels;

    /// <summary>The configuration given to Init.</summary>
    public static LogChannelsConfiguration? Configuration => Instance.m_Configuration;

    /// <summary>Stores the configuration and refreshes from it.</summary>
    public static void Init(LogChannelsConfiguration? configuration)
    {
        Instance.m_Configuration = configuration;
        Refresh();
    }

    /// <summary>Only <see cref="Channel.None"/> and the enabled channels stay active; their colours are remembered.</summary>
    public static void Refresh()
    {
        var logger = Instance;
        logger.m_ChannelToColour.Clear();
        logger.m_Channels = (uint)Channel.None;
        if (logger.m_Configuration is null) return;
        foreach (var info in logger.m_Configuration.ChannelInfos)
        {
            if (!info.enabled) continue;
            logger.m_Channels |= (uint)info.channel;
            logger.m_ChannelToColour.TryAdd(info.channel, "#" + info.color.ToHex());
        }
    }

    /// <summary>Makes every channel active.</summary>
    public static void ResetChannels() => Instance.m_Channels = kAllChannels;

    /// <summary>Activates the channels of the mask.</summary>
    public static void AddChannel(Channel mask) => Instance.m_Channels |= (uint)mask;

    /// <summary>Deactivates the channels of the mask.</summary>
    public static void RemoveChannel(Channel mask) => Instance.m_Channels &= ~(uint)mask;

    /// <summary>Flips the channels of the mask.</summary>
    public static void ToggleChannel(Channel mask) => Instance.m_Channels ^= (uint)mask;

    /// <summary>Makes exactly the channels of the mask active.</summary>
    public static void SetChannels(Channel mask) => Instance.m_Channels = (uint)mask;

    /// <summary>True when every bit of the mask is active.</summary>
    public static bool IsChannelActive(Channel mask) => (Instance.m_Channels & (uint)mask) == (uint)mask;

    /// <summary>Logs at information priority.</summary>
    public static void Log(Channel channel, string message, EngineObject? context = null)
        => Write(channel, Priority.Info, message, context);

    /// <summary>Logs at the given priority.</summary>
    public static void Log(Channel channel, Priority priority, string message, EngineObject? context = null)
        => Write(channel, priority, message, context);

    /// <summary>Formats the message with the arguments ("{0}" placeholders) first.</summary>
    public static void Log(Channel channel, string message, EngineObject? context, params object?[] arguments)
        => Write(channel, Priority.Info, string.Format(CultureInfo.InvariantCulture, message, arguments), context);

    /// <summary>Formats the message with the arguments ("{0}" placeholders) first.</summary>
    public static void Log(Channel channel, Priority priority, string message, EngineObject? context, params object?[] arguments)
        => Write(channel, priority, string.Format(CultureInfo.InvariantCulture, message, arguments), context);

    /// <summary>A false condition writes a fatal message on the <see cref="Channel.Assert"/> channel.</summary>
    public static void Assert(bool condition, string message, EngineObject? context = null)
    {
        if (!condition) Write(Channel.Assert, Priority.FatalError, string.Format(CultureInfo.InvariantCulture, "Assert Failed: {0}", message), context);
    }

    /// <summary>Back to the state before any configuration: every channel on, no colours.</summary>
    internal static void Clear()
    {
        var logger = Instance;
        logger.m_Configuration = null;
        logger.m_ChannelToColour.Clear();
        logger.m_Channels = kAllChannels;
    }

    private static void Write(Channel channel, Priority priority, string message, EngineObject? context)
    {
        if (!IsChannelActive(channel)) return;
        if (!Instance.m_ChannelToColour.TryGetValue(channel, out var colour))
        {
            colour = "black";
            global::Engine.Logging.Log.Error(string.Format(CultureInfo.InvariantCulture, "Please add colour for channel {0}", channel));
        }
        _ = priorityToColour[priority];
        var text = priority == Priority.FatalError
            ? string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", channel, message)
            : string.Format(CultureInfo.InvariantCulture, "<b><color={0}>[{1}] </color></b> {2}", colour, channel, message);
        switch (priority)
        {
            case Priority.Error:
            case Priority.FatalError:
                global::Engine.Logging.Log.Error(text, context);
                break;
            case Priority.Warning:
                global::Engine.Logging.Log.Warning(text, context);
                break;
            default:
                global::Engine.Logging.Log.Info(text, context);
                break;
        }
        Instance.m_OnLog?.Invoke(channel, priority, text);
    }
}
