/*
 * Times one frame of scenes that hold growing amounts of a single kind of thing and prints the
 * median and 99th percentile. Run builds a new scene for every count before the clock starts, so
 * set-up and earlier counts stay out of the figures. The sprite and collider trees are made here,
 * while the tween scenes come from TweenBench.
 */
using System.Numerics;
using WardPals.Platform.Physics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Bench;

/// <summary>How a frame's cost grows with what is in the scene: sprites (update + draw list), tweens, colliders.</summary>
internal static class GrowthBench
{
    public static void Run(bool quick)
    {
        int runs = quick ? 100 : 1000;
        Console.WriteLine("growth: one frame (median, p99)");
        foreach (int n in new[] { 100, 1_000, 10_000 })
        {
            var scene = BenchScene.NewScene();
            scene.Instantiate(Sprites(n));
            // Only this case also builds the draw list; the tween and collider figures cover the
            // step alone.
            Report($"{n,6} sprites (update + draw list)", Measure.Time(runs, () => { scene.Step(1f / 60f); scene.Draw.Build(); }));
        }
        foreach (int n in new[] { 1_000, 10_000 })
        {
            var scene = TweenBench.Build(n);
            Report($"{n,6} running tweens", Measure.Time(runs, () => scene.Step(1f / 60f)));
        }
        foreach (int n in new[] { 10, 100, 1_000 })
        {
            var scene = BenchScene.NewScene();
            var root = scene.Instantiate(Colliders(n, 0));
            // The second half stays where it is, so only pairs across the halves change their
            // distance.
            scene.Instantiate(Colliders(n, 1));
            float t = 0;
            Report($"{n,6} colliders (moving, overlapping)", Measure.Time(runs, () =>
            {
                // Everything drifts, so overlaps begin and end every frame.
                t += 1f / 60f;
                // At canvas scale 1, a right-hand neighbour starts 45 away and swings between 5
                // and 85, passing the node width of 60 on the way.
                root.LocalPosition = new Vector3(MathF.Sin(t) * 40f, 0, 0);
                scene.Step(1f / 60f);
            }));
        }
    }

    private static void Report(string what, (double MedianMs, double P99Ms) t) =>
        Console.WriteLine($"  {what,-40} {t.MedianMs:0.000} ms, p99 {t.P99Ms:0.000} ms");

    private static SceneNode Sprites(int count)
    {
        var sprite = new Sprite("Bench/Square", "", new Vector2(100, 100));
        var root = new SceneNode("Screen");
        root.AddComponent(new Canvas());
        Canvas.ApplyScale(root);
        for (int i = 0; i < count; i++)
        {
            // Places repeat after 5,000 sprites (100 columns by 50 rows), so at 10,000 S5000 lies
            // exactly on S0 and the grid stays the same size.
            var n = new SceneNode("S" + i) { LocalPosition = new Vector3(i % 100 * 19 - 950, i / 100 % 50 * 21 - 530, 0), Size = new Vector2(40, 40) };
            n.AddComponent(new Image { sprite = sprite });
            n.SetParent(root);
        }
        return root;
    }

    /// <summary>Half of the colliders (every other one); the half of the first root moves, so pairs cross each other.</summary>
    private static SceneNode Colliders(int count, int half)
    {
        var root = new SceneNode("Colliders" + half);
        root.AddComponent(new Canvas());
        Canvas.ApplyScale(root);
        // With 40 columns to a row, even numbers fill the even columns and odd ones the odd
        // columns, so side neighbours belong to different halves.
        for (int i = half; i < count; i += 2)
        {
            var n = new SceneNode("C" + i) { LocalPosition = new Vector3(i % 40 * 45 - 900, i / 40 * 45 - 500, 0), Size = new Vector2(60, 60) };
            n.AddComponent(new BoxCollider());
            n.SetParent(root);
        }
        return root;
    }
}
