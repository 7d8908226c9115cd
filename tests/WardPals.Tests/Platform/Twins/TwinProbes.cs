using WardPals.Platform.SceneTree;

// Two component classes with one simple name: a template naming it cannot tell which is meant.
namespace WardPals.Tests.Platform.Twins.Left
{
    public sealed class TwinProbe : Component { }
}

namespace WardPals.Tests.Platform.Twins.Right
{
    public sealed class TwinProbe : Component { }
}
