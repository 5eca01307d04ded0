namespace Engine.Services;

/// <summary>One analytics event: its name and its parameters, in the order they were given.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, DateTime Time);
