using System.Reflection;

namespace WardPals.Game.Shell;

/// <summary>The game's components, and the templates a host opens to start the game.</summary>
public static class GameAssembly
{
    public static Assembly Components => typeof(GameAssembly).Assembly;

    /// <summary>
    /// Opened in order at start. The managers' template brings the navigation that shows the launch screen;
    /// until the screens are in, the rendering pipeline's fixture stands in for it.
    /// </summary>
    public static IReadOnlyList<string> StartTemplates { get; } = new[] { "Managers" };
}
