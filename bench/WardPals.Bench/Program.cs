using WardPals.Bench;
using WardPals.Platform.SceneTree;

// `startup` measures the game's start beside a bare Raylib-cs window instead (see StartupBench).
if (args.FirstOrDefault() == "startup") return StartupBench.Run(args[1..]);
// `rooms` measures every screen during an autoplay round, in the window and headless, beside its floor (see RoomsBench).
if (args.FirstOrDefault() == "rooms") return RoomsBench.Run(args[1..]);

// Platform costs on this machine: cloning a screen, one frame of a screen, garbage per frame, a frame of many tweens;
// then the real window's memory over many resizes.
const int Nodes = 300;
var template = BenchScene.Template(Nodes);

var clone = Measure.Time(400, () => NodeCloner.Clone(template));
Console.WriteLine($"clone {Nodes}-node template: median {clone.MedianMs:0.000} ms, p99 {clone.P99Ms:0.000} ms");

var scene = BenchScene.NewScene();
scene.Instantiate(template);
scene.Input.PointerDown(new System.Numerics.Vector2(960, 540));
void Frame()
{
    scene.Step(1f / 60f);
    scene.Draw.Build();
}
var frame = Measure.Time(2000, Frame);
Console.WriteLine($"frame of a {Nodes}-node scene (step + draw list): median {frame.MedianMs:0.000} ms, p99 {frame.P99Ms:0.000} ms");
Console.WriteLine($"allocated per frame in steady state: {Measure.AllocatedPerCall(2000, Frame):0.0} bytes");
const int TweenCount = 10_000;
var tweenScene = TweenBench.Build(TweenCount);
void TweenFrame() => tweenScene.Step(1f / 60f);
var tweenFrame = Measure.Time(2000, TweenFrame);
Console.WriteLine($"frame advancing {TweenCount} running tweens: median {tweenFrame.MedianMs:0.000} ms, p99 {tweenFrame.P99Ms:0.000} ms");
Console.WriteLine($"allocated per frame of {TweenCount} tweens: {Measure.AllocatedPerCall(2000, TweenFrame):0.0} bytes");
if (tweenScene.Tweens.Count != TweenCount) throw new InvalidOperationException($"only {tweenScene.Tweens.Count} tweens still run");

ResizeBench.Run(50);

if (args.Contains("--detail"))
{
    Console.WriteLine($"  step only: {Measure.AllocatedPerCall(2000, () => scene.Step(1f / 60f)):0.0} bytes");
    Console.WriteLine($"  draw only: {Measure.AllocatedPerCall(2000, () => scene.Draw.Build()):0.0} bytes");
}
return 0;
