using WardPals.Tests.Screens;
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Minigames;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Tests.Kit;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

/// <summary>The eye check opened on its own with the real managers, and the moves a child makes in it.</summary>
internal sealed class EyeFixture : RoomFixture<EyeView>
{
    public const string Root = "EyeView";
    public const string Magnifiers = Root + "/MagnifiersAndBoard/Magnifier";

    private EyeFixture(TestDriver game) : base(game, Root) { }

    /// <summary>Opens the screen for a patient and runs its set-up; the tutorial is still up.</summary>
    public static EyeFixture Open(int character = 0, IRandom? random = null)
    {
        return new EyeFixture(RoomSteps.OpenAlone(Root, character, random ?? new SystemRandom(11)));
    }

    /// <summary>Opens the screen, closes the tutorial and waits until the first cover is on and the magnifiers are free.</summary>
    public static EyeFixture Testing(int character = 0, IRandom? random = null)
    {
        var eye = Open(character, random);
        eye.CloseTutorial();
        eye.Game.Advance(3.6f);
        Assert.True(eye.MagnifiersFree);
        return eye;
    }

    /// <summary>The eye check already on show in a running game (reached through the menus).</summary>
    public static EyeFixture Attach(TestDriver game) => new(game);

    public SceneNode Magnifier(int id) => Game.Find(Magnifiers + (id + 1));
    public int Count => View.magnifiers.Length;

    /// <summary>The magnifier that is right for the eye under test now.</summary>
    public int Right => View.RightMagnifiers[(View.EyeCover + 1) % 2];
    public int Wrong => (Right + 1) % Count;
    public string UncoveredEye => View.EyeCover != 0 ? "LeftEye" : "RightEye";
    public string CoveredEye => View.EyeCover != 0 ? "RightEye" : "LeftEye";
    public SceneNode UncoveredAnchor => View.EyeCover != 0 ? View.leftEyeCoverEndPoint! : View.rightEyeCoverEndPoint!;

    public bool MagnifiersFree => View.magnifiers.All(m => m.GetComponent<ApplicatorListener>()!.Enabled);
    public bool MagnifiersLocked => View.magnifiers.All(m => !m.GetComponent<ApplicatorListener>()!.Enabled);

    /// <summary>Drags magnifier <paramref name="id"/> onto one of the shown patient's eyes and lets go there.</summary>
    public void DropOn(int id, string eye)
    {
        Game.DragTo(Magnifier(id), Node(Patient + "/" + eye).WorldPosition);
    }

    /// <summary>Drops the right magnifier on the eye under test and waits until the other eye is covered and free.</summary>
    public void PassOneEye()
    {
        DropOn(Right, UncoveredEye);
        Game.Advance(4.6f);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}

/// <summary>Integer draws answered per asked range from a script (in turn); other ranges and real draws from a seed.</summary>
internal sealed class RangeScript : IRandom
{
    private readonly Dictionary<(int, int), Queue<int>> _answers = new();
    private readonly System.Random _rest = new(5);

    public RangeScript Answer(int min, int max, params int[] values)
    {
        _answers[(min, max)] = new Queue<int>(values);
        return this;
    }

    public List<float> Reals { get; } = new();

    public int Range(int minInclusive, int maxExclusive) =>
        _answers.TryGetValue((minInclusive, maxExclusive), out var q) && q.Count > 0 ? q.Dequeue() : _rest.Next(minInclusive, Math.Max(minInclusive + 1, maxExclusive));

    public float Range(float min, float max)
    {
        float v = min + (float)_rest.NextDouble() * (max - min);
        Reals.Add(v);
        return v;
    }
}
