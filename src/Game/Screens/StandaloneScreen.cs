using WardPals.Game.Kit;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Screens;

/// <summary>
/// A screen opened without the game around it (a preview with --template, a test) brings the managers, and
/// navigation takes that screen as its first instead of showing the launch screen.
/// </summary>
public static class StandaloneScreen
{
    /// <param name="scene">Which of the eight screens it is; null for a preview that is none of them.</param>
    public static void BringManagersIfAlone(Component screen, SceneNode? managers, GameScene? scene)
    {
        var world = screen.Scene;
        if (managers == null || (Singleton.Of<NavigationManager>(world) != null)) return;
        world.Instantiate(managers);
        Singleton.Of<NavigationManager>(world)?.Adopt(screen.Node, scene);
    }
}
