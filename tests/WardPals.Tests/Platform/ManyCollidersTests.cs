using System.Numerics;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Physics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Storage;

namespace WardPals.Tests.Platform;

/// <summary>The sweep that finds touching boxes must find exactly the pairs that touch, however many and however placed.</summary>
public class ManyCollidersTests
{
    private sealed class Counter : Component, ICollisionHandler
    {
        public readonly List<string> Begun = new();
        public void OnCollisionBegin(SceneNode other) => Begun.Add(other.Name);
        public void OnCollisionStay(SceneNode other) { }
        public void OnCollisionEnd(SceneNode other) { }
    }

    private static Scene NewScene()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wardpals-colliders");
        var log = new Log();
        return new Scene(new SceneContext
        {
            Log = log, Random = new SystemRandom(1), Resources = new ResourceStore(folder, log),
            Preferences = new PreferenceStore(folder, log), Audio = new RecordingAudioDevice(),
        });
    }

    // An upright 10 x 10 box at the origin against a 20 x 4 box placed and turned: boxes whose bounds meet but which
    // are turned must still be tested as they lie.
    [Theory]
    [InlineData(45f, 13f, 13f, false)] // its bounds reach over the upright box's corner, its sides stop short
    [InlineData(45f, 11f, 0f, true)] // its end pokes into the upright box's side
    [InlineData(90f, 8f, 0f, false)] // stood on end, only 2 wide: short of the side at 5
    [InlineData(90f, 6.5f, 0f, true)]
    [InlineData(0f, 14.5f, 0f, true)]
    [InlineData(0f, 15.5f, 0f, false)]
    public void A_turned_box_touches_only_where_its_sides_reach(float turn, float x, float y, bool touches)
    {
        var scene = NewScene();
        var upright = new SceneNode("Upright");
        upright.AddComponent(new BoxCollider { size = new Vector2(10, 10) });
        var counter = new Counter();
        upright.AddComponent(counter);
        scene.AddRoot(upright);
        var turned = new SceneNode("Turned") { LocalPosition = new Vector3(x, y, 0), LocalEulerAngles = new Vector3(0, 0, turn) };
        turned.AddComponent(new BoxCollider { size = new Vector2(20, 4) });
        scene.AddRoot(turned);
        scene.Step(1f / 60f);
        Assert.Equal(touches ? new[] { "Turned" } : Array.Empty<string>(), counter.Begun);
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 200)]
    public void Every_touching_pair_and_no_other_begins(int seed, int count)
    {
        var scene = NewScene();
        var random = new Random(seed);
        var boxes = new List<(SceneNode Node, Counter Counter, Vector2 Min, Vector2 Max)>();
        for (int i = 0; i < count; i++)
        {
            // Upright boxes, so the expected answer is plain bounds overlap; a few share an edge exactly.
            var at = new Vector2(random.Next(0, 40), random.Next(0, 40));
            var size = new Vector2(random.Next(1, 6), random.Next(1, 6));
            var node = new SceneNode("B" + i) { LocalPosition = new Vector3(at + size / 2, 0) };
            node.AddComponent(new BoxCollider { size = size });
            var counter = new Counter();
            node.AddComponent(counter);
            scene.AddRoot(node);
            boxes.Add((node, counter, at, at + size));
        }
        scene.Step(1f / 60f);
        foreach (var a in boxes)
        {
            var expected = boxes.Where(b => b.Node != a.Node && a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y)
                .Select(b => b.Node.Name).OrderBy(n => n).ToList();
            Assert.Equal(expected, a.Counter.Begun.OrderBy(n => n).ToList());
        }
    }
}
