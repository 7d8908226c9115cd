using WardPals.Game.Kit;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Services;

/// <summary>
/// Lets a screen's template send analytics without code: put it on a node and either wire a button to its
/// <see cref="LogEvent"/> with the event string, or give <see cref="onEnable"/> to send whenever the node comes
/// on (a pop-up that shows, a screen that opens). It hands the string to <see cref="AnalyticsManager"/>.
/// </summary>
public class AnalyticsEvent : Component
{
    public string onEnable = "";
    /// <summary>Sent by <see cref="Send"/>, for a shared button whose screen fills in the event.</summary>
    public string onClick = "";

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(onEnable)) LogEvent(onEnable);
    }

    public void Send()
    {
        if (!string.IsNullOrEmpty(onClick)) LogEvent(onClick);
    }

    /// <summary>"{room}" in an event stands for the room's name in the screen table, so a room's template need not repeat it.</summary>
    public void LogEvent(string data)
    {
        if (data.Contains("{room}", StringComparison.Ordinal)) data = data.Replace("{room}", RoomName(), StringComparison.Ordinal);
        if (Singleton.Of<AnalyticsManager>(Scene) is { } analytics) analytics.LogEvent(data);
        else Scene.Log.Warning($"AnalyticsEvent on '{Node.Path}': no AnalyticsManager in this game; '{data}' not sent");
    }

    private string RoomName()
    {
        var root = Node;
        while (root.Parent != null) root = root.Parent;
        return WardPals.Game.Shell.ScreenDirectory.Of(Scene).RowOfScreen(root.Name)?.room ?? root.Name;
    }
}
