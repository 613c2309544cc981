using Engine;

namespace KiruGames;

/// <summary>One configured channel: its label, whether it is on, and the colour of its tag.</summary>
public record struct LogChannelInfo
{
    /// <summary>Label of the entry.</summary>
    public string name;
    /// <summary>Whether the channel is active after a refresh.</summary>
    public bool enabled;
    /// <summary>The channel this entry configures.</summary>
    public Channel channel;
    /// <summary>Colour of the channel's tag.</summary>
    public Color color;

    /// <summary>One entry.</summary>
    public LogChannelInfo(string name, bool enabled, Channel channel, Color color)
    {
        this.name = name;
        this.enabled = enabled;
        this.channel = channel;
        this.color = color;
    }
}
