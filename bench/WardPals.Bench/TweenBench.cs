/*
 * Derives each node's place and its tween's kind, duration, curve and loop style from the node's
 * index alone, so the same count sets up the same mix.
 */
using System.Numerics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Bench;

/// <summary>A scene whose only work is tweens: many nodes, each with one that repeats without end, over every kind and curve.</summary>
internal static class TweenBench
{
    public static Scene Build(int count)
    {
        var scene = BenchScene.NewScene();
        var root = scene.AddRoot(new SceneNode("Tweened"));
        var tweens = scene.Tweens;
        int curves = Enum.GetValues<EaseType>().Length;
        for (int i = 0; i < count; i++)
        {
            // Rows of 100, 0.1 apart, with integer division choosing the row: node 250 sits at (0,
            // -4.8).
            var n = new SceneNode("T" + i) { LocalPosition = new Vector3(i % 100 * 0.1f - 5f, i / 100 * 0.1f - 5f, 0f) };
            n.SetParent(root);
            // Built anew for each node, since the switch adds that kind's own keys. The cast needs
            // EaseType's values to run from 0 without gaps.
            var args = new TweenArgs()
                .Add("time", 0.5f + i % 7 * 0.1f)
                .Add("easetype", (EaseType)(i % curves))
                .Add("looptype", i % 2 == 0 ? LoopType.pingPong : LoopType.loop);
            // Five kinds against two loop styles: every ten nodes cover each pairing once.
            switch (i % 5)
            {
                case 0: tweens.MoveTo(n, args.Add("x", 1f).Add("y", -1f)); break;
                case 1: tweens.ScaleTo(n, args.Add("scale", new Vector3(1.2f))); break;
                case 2: tweens.RotateBy(n, args.Add("amount", new Vector3(0f, 0f, -1f))); break;
                case 3: tweens.PunchPosition(n, args.Add("amount", new Vector3(0.25f, 0.25f, 0f))); break;
                default: tweens.ShakePosition(n, args.Add("amount", new Vector3(0.1f))); break;
            }
        }
        return scene;
    }
}
