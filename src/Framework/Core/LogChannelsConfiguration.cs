using Engine;

namespace KiruGames;

/// <summary>Authored list of log channels with their enabled flag and colour, read by <see cref="Logger.Init"/>.</summary>
public sealed class LogChannelsConfiguration : Component
{
    /// <summary>Name of the template that carries the game's configuration.</summary>
    public const string FileName = "LogChannelsConfiguration";

    [Authored] private List<LogChannelInfo> _channelInfos = new();

    /// <summary>The entries in list order.</summary>
    public IReadOnlyList<LogChannelInfo> ChannelInfos => _channelInfos;

    /// <summary>The configuration of the run's template named <see cref="FileName"/>, or null when there is none.</summary>
    public static LogChannelsConfiguration? Load()
    {
        var assets = EngineRuntime.Current.Assets;
        if (assets is null || !assets.Templates.Exists(FileName)) return null;
        return assets.Templates.Get(FileName).GetComponent<LogChannelsConfiguration>();
    }

    /// <summary>The entry of the channel; throws when the configuration has none.</summary>
    public LogChannelInfo GetChannelInfo(Channel channel) => _channelInfos[IndexOf(channel)];

    /// <summary>Replaces the entry of the channel; throws when the configuration has none.</summary>
    public void SetChannelInfo(Channel channel, LogChannelInfo info) => _channelInfos[IndexOf(channel)] = info;

    /// <summary>Calls the action with each entry in list order.</summary>
    public void Iterate(Action<LogChannelInfo> action)
    {
        foreach (var info in _channelInfos) action(info);
    }

    /// <summary>Sets the enabled flag of every entry.</summary>
    public void Enable(bool enabled)
    {
        for (var i = 0; i < _channelInfos.Count; i++) _channelInfos[i] = _channelInfos[i] with { enabled = enabled };
    }

    /// <summary>One enabled, white entry per channel, in declaration order.</summary>
    public void Reset()
    {
        _channelInfos = new List<LogChannelInfo>();
        foreach (var channel in Enum.GetValues<Channel>())
            _channelInfos.Add(new LogChannelInfo(channel.ToString(), true, channel, Color.White));
    }

    private int IndexOf(Channel channel)
    {
        var index = _channelInfos.FindIndex(i => i.channel == channel);
        if (index < 0) throw new ArgumentException($"No entry for channel {channel} in the log channels configuration.", nameof(channel));
        return index;
    }
}
