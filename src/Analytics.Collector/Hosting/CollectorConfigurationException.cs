namespace Analytics.Collector.Hosting;

/// <summary>The collector's settings do not let it start; the message says what to set.</summary>
public sealed class CollectorConfigurationException(string message) : Exception(message);
