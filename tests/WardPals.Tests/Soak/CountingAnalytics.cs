using WardPals.Platform.Services;

namespace WardPals.Tests.Soak;

/// <summary>Passes every event on to the game's own analytics file and counts them, so a soak can tell how deep it played.</summary>
internal sealed class CountingAnalytics(IAnalyticsService inner) : IAnalyticsService
{
    private readonly Dictionary<string, int> _counts = new();

    /// <summary>Events by name and game, e.g. "minigame_finished VirusView".</summary>
    public IReadOnlyDictionary<string, int> Counts => _counts;

    public AnalyticsResult CustomEvent(string eventName, IDictionary<string, object> eventData)
    {
        string key = eventData.TryGetValue("game", out var game) ? $"{eventName} {game}" : eventName;
        _counts[key] = _counts.GetValueOrDefault(key) + 1;
        return inner.CustomEvent(eventName, eventData);
    }
}
