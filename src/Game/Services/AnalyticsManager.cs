using WardPals.Game.Kit;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Services;

/// <summary>
/// Turns one comma-separated string (name, then key and value pairs) into a custom analytics event. Items are
/// taken as they stand: no trimming, quoting or escaping, and empty items count. A last key without a value, or
/// a key given twice, makes the string malformed and nothing is sent.
/// </summary>
public class AnalyticsManager : Component
{
    public const string MiniGameStarted = "minigame_started";
    public const string MiniGameFinished = "minigame_finished";
    public const string MiniGameTriedAgain = "minigame_tried_again";

    public static AnalyticsManager? instance;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    public void LogEvent(string data)
    {
        var items = (data ?? "").Split(',');
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal);
        if ((items.Length - 1) % 2 != 0)
        {
            Scene.Log.Debug($"analytics: '{data}' has a key without a value; not sent");
            return;
        }
        for (int i = 1; i < items.Length; i += 2)
        {
            if (!parameters.TryAdd(items[i], items[i + 1]))
            {
                Scene.Log.Debug($"analytics: '{data}' repeats the key '{items[i]}'; not sent");
                return;
            }
        }
        Scene.Context.Outside?.Analytics.CustomEvent(items[0], parameters);
    }

    // The moments every mini-game shares, so screens name the game and nothing else.

    public void LogMiniGameStarted(string game) => LogEvent($"{MiniGameStarted},game,{game}");

    public void LogMiniGameFinished(string game) => LogEvent($"{MiniGameFinished},game,{game}");

    public void LogMiniGameTriedAgain(string game) => LogEvent($"{MiniGameTriedAgain},game,{game}");
}
