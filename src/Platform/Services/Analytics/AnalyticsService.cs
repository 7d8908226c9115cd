namespace WardPals.Platform.Services;

public enum AnalyticsResult { Ok, NotSent }

/// <summary>The analytics service: one custom event, a name and text keys with their values.</summary>
public interface IAnalyticsService
{
    AnalyticsResult CustomEvent(string eventName, IDictionary<string, object> eventData);
}
