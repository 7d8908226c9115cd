using WardPals.Tests.Screens;
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Shell;
using WardPals.Platform.Hosting;
using WardPals.Platform.Physics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;
using WardPals.Game.Testing;

namespace WardPals.Tests.Kit;

/// <summary>Writes down every event the stage's drag tool raises, in order.</summary>
public sealed class ToolEvents : Component
{
    public readonly List<string> seen = new();
    public void Saw(string what) => seen.Add(what);
}

/// <summary>
/// The drag tool on its own: a tool over its shadow, a target, and a running scene name, driven with real pointer
/// moves (press, move in frames, hold, release) so drags and collisions arrive as the platform sends them.
/// </summary>
internal sealed class ApplicatorStage : IDisposable
{
    public readonly TestDriver Game;

    public ApplicatorStage(string? scene, string ownTag, string targetTag = "Untagged")
    {
        Game = KitFixture.Stage("Kit/Applicator");
        Tool.Tag = ownTag;
        Target.Tag = targetTag;
        Game.Frames(1);
        Game.Manager<GameManager>()!.currentScene = scene;
    }

    public SceneNode Tool => Game.Find("Applicator/Shadow/Tool");
    public SceneNode Target => Game.Find("Applicator/Target");
    public Vector3 Home => Game.Find("Applicator/Shadow").WorldPosition;
    public Vector3 AwayPoint => Game.Find("Applicator/Away").WorldPosition;
    public ApplicatorListener Listener => Tool.GetComponent<ApplicatorListener>()!;
    public bool ShadowShown => Game.Find("Applicator/Shadow").GetComponent<Image>()!.Enabled;
    public bool ColliderOn => Tool.GetComponent<BoxCollider>()!.Enabled;
    public List<string> Events => Game.Find("Applicator").GetComponent<ToolEvents>()!.seen;
    public int Clicks => Game.Audio.CountOf("Blip");

    private Vector2 _pointer;

    public void Press()
    {
        _pointer = Game.ScreenPointOf(Tool);
        Game.Scene.Input.PointerDown(_pointer);
        Game.Frames(1);
    }

    /// <summary>Moves the pointer to a world point over a few frames.</summary>
    public void MoveTo(Vector3 world, int steps = 8)
    {
        var from = _pointer;
        var to = Game.Scene.MainCamera.WorldToScreen(world);
        for (int i = 1; i <= steps; i++)
        {
            _pointer = Vector2.Lerp(from, to, i / (float)steps);
            Game.Scene.Input.PointerMove(_pointer);
            Game.Frames(1);
        }
    }

    public void Hold(int frames = 3) => Game.Frames(frames);

    public void Release()
    {
        Game.Scene.Input.PointerUp(_pointer);
        Game.Frames(1);
    }

    /// <summary>One whole gesture: pick up, go where asked (resting on the target a moment if that is the way), let go.</summary>
    public void Play(string gesture)
    {
        Press();
        switch (gesture)
        {
            case "away":
                MoveTo(AwayPoint);
                break;
            case "onto target":
                MoveTo(Target.WorldPosition);
                Hold();
                break;
            case "over target and away":
                MoveTo(Target.WorldPosition);
                Hold();
                MoveTo(AwayPoint);
                break;
            default: throw new ArgumentException(gesture);
        }
        Hold(1);
        Release();
        Game.Frames(2);
    }

    public void Dispose() => Game.Dispose();
}
