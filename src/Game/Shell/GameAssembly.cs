using System.Reflection;

namespace WardPals.Game.Shell;

/// <summary>The game's components, for hosts that register them with the template loader.</summary>
public static class GameAssembly
{
    public static Assembly Components => typeof(GameAssembly).Assembly;
}
