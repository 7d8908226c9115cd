namespace WardPals.Desktop;

/// <summary>What kind of build this is, as its runtime configuration says.</summary>
public static class BuildKind
{
    /// <summary>Set in published builds (Publish.props).</summary>
    public const string CompiledAheadSwitch = "WardPals.Desktop.CompiledAhead";

    /// <summary>The game's code came compiled ahead of time (a published build): little is left to compile as it starts.</summary>
    public static bool CompiledAhead => AppContext.TryGetSwitch(CompiledAheadSwitch, out bool on) && on;
}
