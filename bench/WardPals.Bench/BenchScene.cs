/*
 * Builds the scenes and node trees that benchmarks run on. A caller gets an empty scene from
 * NewScene and can instantiate a tree from Template into it. The tree carries its own per-frame
 * work, a component on the root that turns it a little on every update, so stepping the scene is
 * enough to keep it changing.
 */
using System.Numerics;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Input;
using WardPals.Platform.Physics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Storage;
using WardPals.Platform.UI;

namespace WardPals.Bench;

/// <summary>A screen-sized tree of a few hundred image widgets, some buttons and colliders, and a per-frame component.</summary>
internal static class BenchScene
{
    /// <summary>
    /// The random source has a fixed seed, so runs draw the same sequence.
    /// </summary>
    public static Scene NewScene()
    {
        var log = new Log { Record = false };
        var folder = Path.Combine(Path.GetTempPath(), "wardpals-bench");
        return new Scene(new SceneContext
        {
            Log = log,
            Random = new SystemRandom(1),
            Resources = new ResourceStore(folder, log),
            Preferences = new PreferenceStore(folder, log),
            Audio = new RecordingAudioDevice(),
        });
    }

    /// <summary>
    /// The root counts towards nodeCount, so 400 gives the root and N1 to N399.
    /// </summary>
    public static SceneNode Template(int nodeCount)
    {
        var sprite = new Sprite("Bench/Square", "", new Vector2(100, 100));
        var root = new SceneNode("Screen");
        root.AddComponent(new Canvas());
        Canvas.ApplyScale(root);
        root.AddComponent(new Spinner());
        var parent = root;
        for (int i = 1; i < nodeCount; i++)
        {
            var n = new SceneNode("N" + i)
            {
                LocalPosition = new Vector3(i % 19 * 90 - 860, i / 19 * 60 - 480, 0),
                LocalEulerAngles = new Vector3(0, 0, i % 7 * 10),
                Size = new Vector2(80, 80),
            };
            n.AddComponent(new Image { sprite = sprite, raycastTarget = i % 10 == 0 });
            if (i % 10 == 0) n.AddComponent(new Button());
            if (i % 25 == 0) n.AddComponent(new BoxCollider());
            // Nodes 1 to 20 hang from the root, 21 to 39 from N20, N40 from the root again: never
            // deeper than two levels below it.
            n.SetParent(i % 20 == 0 ? root : parent);
            if (i % 20 == 0) parent = n;
        }
        return root;
    }

    /// <summary>Something that works every frame, as the game's per-frame steps do.</summary>
    private sealed class Spinner : Component
    {
        protected override void OnUpdate()
        {
            var e = Node.LocalEulerAngles;
            // Vector3 is a struct, so the changed copy must be assigned back.
            Node.LocalEulerAngles = e with { Z = e.Z + 0.1f };
        }
    }
}
