using WardPals.Platform.SceneTree;
using WardPals.Tests.Platform;

namespace WardPals.Tests.Kit;

/// <summary>Stands in for a screen's own operations that its tween requests call back by name.</summary>
public sealed class SettingsProbe : Component
{
    public void ResetSettingPosition() => Seen.Add("ResetSettingPosition");
    public void Arrived(int which) => Seen.Add($"Arrived({which})");
}
