using System.Numerics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Input;
using WardPals.Platform.Physics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.UI;
using WardPals.Game.Testing;

namespace WardPals.Tests.Layout;

/// <summary>
/// Looks at whatever is on screen now, in every window shape the game must play in, the way a child's finger meets
/// it: every active button, drag tool and drop target, wherever it came from, must lie wholly inside the window,
/// clear of the ad strip and of the widgets pinned to the corners, and (buttons and tools) must take a press at its
/// centre unless a veil over the whole window is up. The window must be drawn edge to edge, with no bars.
/// Things parked past the edge of the widest window are waiting off stage and are left alone.
/// </summary>
internal static class ShapeProbe
{
    public static readonly (int W, int H)[] Shapes =
    {
        (640, 360), (1024, 768), (1280, 800), (1280, 720), (1920, 1080), (2560, 1080), (3840, 1080),
    };

    /// <summary>How far (design units) a target keeps from the ad strip and the corner widgets.</summary>
    public const float Clearance = 12f;

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;
        public Box Intersect(Box o) => new(Vector2.Max(Min, o.Min), Vector2.Min(Max, o.Max));
        public bool Overlaps(Box o, float by) =>
            Min.X < o.Max.X + by && o.Min.X < Max.X + by && Min.Y < o.Max.Y + by && o.Min.Y < Max.Y + by;
        public bool Inside(Box o, float slack) =>
            Min.X >= o.Min.X - slack && Min.Y >= o.Min.Y - slack && Max.X <= o.Max.X + slack && Max.Y <= o.Max.Y + slack;
        public Vector2 Centre => (Min + Max) * 0.5f;
        public bool Covers(Box o) => o.Inside(this, 0.01f);
        public override string ToString() => $"[{Min.X:0},{Min.Y:0} .. {Max.X:0},{Max.Y:0}]";
    }

    private enum Role { Button, Tool, Target }

    private sealed record Target(SceneNode Node, Role Role, Box Bounds);

    /// <summary>Checks the state on show in every shape and puts the window back as it was; returns the faults.</summary>
    public static List<string> Check(TestDriver game, string state)
    {
        var cam = game.Scene.MainCamera;
        var (w0, h0) = (cam.ViewportWidth, cam.ViewportHeight);
        var faults = new List<string>();
        var stage = Stage(game);
        foreach (var (w, h) in Shapes)
        {
            cam.ViewportWidth = w;
            cam.ViewportHeight = h;
            game.Frames(1); // pins and fills follow the window in their frame step
            foreach (var f in CheckShape(game, stage)) faults.Add($"{state} at {w}x{h}: {f}");
        }
        cam.ViewportWidth = w0;
        cam.ViewportHeight = h0;
        game.Frames(1);
        return faults;
    }

    /// <summary>Fails the test with every fault found, one a line.</summary>
    public static void AssertWhole(TestDriver game, string state)
    {
        var faults = Check(game, state);
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults:\n" + string.Join("\n", faults.Take(40)));
    }

    /// <summary>The union of what every shape shows, in world units: anything outside it is off stage.</summary>
    private static Box Stage(TestDriver game)
    {
        var cam = game.Scene.MainCamera;
        var (w0, h0) = (cam.ViewportWidth, cam.ViewportHeight);
        float hw = 0, hh = 0;
        foreach (var (w, h) in Shapes)
        {
            cam.ViewportWidth = w;
            cam.ViewportHeight = h;
            hw = MathF.Max(hw, cam.WorldWidth * 0.5f);
            hh = MathF.Max(hh, cam.WorldHeight * 0.5f);
        }
        cam.ViewportWidth = w0;
        cam.ViewportHeight = h0;
        return new Box(new Vector2(-hw, -hh), new Vector2(hw, hh));
    }

    private static IEnumerable<string> CheckShape(TestDriver game, Box stage)
    {
        var cam = game.Scene.MainCamera;
        float k = Canvas.DesignToWorld;
        var window = new Box(new Vector2(-cam.WorldWidth, -cam.WorldHeight) * 0.5f, new Vector2(cam.WorldWidth, cam.WorldHeight) * 0.5f);
        float slack = 0.5f * k;

        foreach (var gap in Bars(game, window)) yield return gap;

        var banners = game.Overlays.Where(o => o.Kind == OverlayKind.Banner)
            .SelectMany(o => Images(o.Node, interactiveOnly: false)).ToList();
        var corners = new List<(SceneNode Pin, Box Box)>();
        foreach (var root in game.Scene.Roots)
            foreach (var n in ActiveNodes(root))
                if (n.GetComponent<ScreenCornerPin>() is { Enabled: true })
                    corners.AddRange(Images(n, interactiveOnly: true).Select(b => (n, b)));

        var targets = new List<Target>();
        foreach (var root in game.Scene.Draw.OrderedRoots())
            foreach (var n in ActiveNodes(root))
                if (AsTarget(n) is { } t && !t.Bounds.IsEmpty && t.Bounds.Overlaps(stage, 0)) targets.Add(t);

        foreach (var t in targets)
        {
            string what = $"{t.Role} {t.Node.Path} {Design(t.Bounds, k)}";
            if (!t.Bounds.Inside(window, slack)) yield return $"{what} is not wholly inside the window {Design(window, k)}";
            foreach (var b in banners)
                if (t.Bounds.Overlaps(b, Clearance * k)) yield return $"{what} is under the ad strip {Design(b, k)}";
            foreach (var (pin, box) in corners)
                if (!IsWithin(t.Node, pin) && t.Bounds.Overlaps(box, Clearance * k))
                    yield return $"{what} is under the corner widget {pin.Path} {Design(box, k)}";
            if (t.Role != Role.Target && Unreachable(game, t, window) is { } why) yield return $"{what} {why}";
        }
    }

    /// <summary>
    /// A press at the target's centre must reach it. It may be out of reach only while something meant to cover
    /// it is on top: another button or tool stacked over it (a folded panel), or a layer with a veil over the
    /// whole window (a pop-up, the tutorial, an ad).
    /// </summary>
    private static string? Unreachable(TestDriver game, Target t, Box window)
    {
        var input = game.Scene.Input;
        var at = game.Scene.MainCamera.WorldToScreen(new Vector3(t.Bounds.Centre, 0));
        if (input.Interceptor?.Invoke(at) == true) return null;
        var hit = input.HitTest(at);
        if (hit == null) return "takes no press at its centre";
        if (IsWithin(hit, t.Node)) return null;
        for (var n = hit; n != null; n = n.Parent)
        {
            if (AsTarget(n) is { Role: not Role.Target } over && t.Bounds.Inside(over.Bounds, 0.01f)) return null;
            if (n.Children.Any(c => c.ActiveSelf && c.GetComponent<Image>() is { Enabled: true, raycastTarget: true } && HitBox(c) is { } veil && veil.Covers(window)))
                return null;
        }
        return $"is covered by {hit.Path} at its centre";
    }

    /// <summary>The window must be drawn edge to edge: its corners and the middles of its edges all lie on a picture.</summary>
    private static IEnumerable<string> Bars(TestDriver game, Box window)
    {
        var list = game.Scene.Draw.Build();
        var inset = (window.Max - window.Min) * 0.001f;
        var lo = window.Min + inset;
        var hi = window.Max - inset;
        var mid = window.Centre;
        var points = new[]
        {
            lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y),
            new Vector2(lo.X, mid.Y), new Vector2(hi.X, mid.Y), new Vector2(mid.X, lo.Y), new Vector2(mid.X, hi.Y),
        };
        foreach (var p in points)
        {
            bool covered = list.Items.Any(i => i.Kind == DrawKind.Sprite && i.Color.A > 0.99f && Contains(i.Transform, i.Size, p));
            if (!covered) yield return $"nothing is drawn at the window's point ({p.X / Canvas.DesignToWorld:0}, {p.Y / Canvas.DesignToWorld:0}): a bar";
        }
    }

    private static Target? AsTarget(SceneNode n)
    {
        if (n.GetComponent<Button>() is { Enabled: true, interactable: true } && n.GetComponent<Image>() is { Enabled: true, raycastTarget: true })
            return new Target(n, Role.Button, Clipped(n, n.Size, Vector2.Zero));
        if (n.Components.Any(c => c is IDragHandler && c.Enabled))
            return new Target(n, Role.Tool, Clipped(n, n.Size, Vector2.Zero));
        if (n.GetComponent<BoxCollider>() is { Enabled: true } col && !string.IsNullOrEmpty(n.Tag))
        {
            var size = col.size.X > 0 && col.size.Y > 0 ? col.size : n.Size;
            return new Target(n, Role.Target, Clipped(n, size, col.offset));
        }
        return null;
    }

    /// <summary>The node's rectangle in world units, cut by every mask above it (a germ below its window has none).</summary>
    private static Box Clipped(SceneNode n, Vector2 size, Vector2 offset)
    {
        var box = WorldBox(n.WorldMatrix, size, offset);
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Mask>() is { Enabled: true }) box = box.Intersect(WorldBox(p.WorldMatrix, p.Size, Vector2.Zero));
        return box;
    }

    private static Box HitBox(SceneNode n) => Clipped(n, n.Size, Vector2.Zero);

    private static Box WorldBox(Matrix3x2 m, Vector2 size, Vector2 offset)
    {
        if (size.X <= 0 || size.Y <= 0) return new Box(Vector2.Zero, Vector2.Zero);
        var h = size * 0.5f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(-h.X, h.Y), h })
        {
            var p = Vector2.Transform(c + offset, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Box(min, max);
    }

    /// <summary>Drawn rectangles of a subtree's images: all of them, or only those that take presses.</summary>
    private static IEnumerable<Box> Images(SceneNode root, bool interactiveOnly)
    {
        foreach (var n in ActiveNodes(root))
        {
            if (n.GetComponent<Image>() is not { Enabled: true } img || img.sprite == null && !interactiveOnly) continue;
            if (interactiveOnly && !img.raycastTarget) continue;
            var b = Clipped(n, n.Size, Vector2.Zero);
            if (!b.IsEmpty) yield return b;
        }
    }

    private static IEnumerable<SceneNode> ActiveNodes(SceneNode root)
    {
        if (!root.ActiveSelf || root.IsDestroyPending) yield break;
        yield return root;
        foreach (var c in root.Children)
            foreach (var n in ActiveNodes(c)) yield return n;
    }

    private static bool IsWithin(SceneNode n, SceneNode ancestor)
    {
        for (var p = n; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static bool Contains(Matrix3x2 world, Vector2 size, Vector2 p)
    {
        if (size.X <= 0 || size.Y <= 0 || !Matrix3x2.Invert(world, out var inv)) return false;
        var local = Vector2.Transform(p, inv);
        return MathF.Abs(local.X) <= size.X * 0.5f && MathF.Abs(local.Y) <= size.Y * 0.5f;
    }

    private static string Design(Box b, float k) => new Box(b.Min / k, b.Max / k).ToString();
}
