using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Services;

/// <summary>
/// The address the remote settings come from, authored in the content. Put it before the component that fetches,
/// on the same node, so the address is known when the fetch starts; the host's override still wins.
/// </summary>
public sealed class RemoteConfigSource : Component
{
    public string address = "";

    protected internal override void OnCreate() => Scene.Context.Outside?.RemoteConfig.UseAuthoredAddress(address);
}
