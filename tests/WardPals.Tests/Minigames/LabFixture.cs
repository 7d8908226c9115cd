using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Minigames;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.UI;
using WardPals.Tests.Screens;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

/// <summary>
/// Draws the lab's targets from a script (one a screen, the last one repeating); every other draw of the game
/// (blinks, germ voices) gets its lowest value, so the script is never used up by them.
/// </summary>
internal sealed class TargetRandom(params int[] targets) : IRandom
{
    private int _next;
    public int Draws => _next;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive != 0 || maxExclusive != 5) return minInclusive;
        return targets[Math.Min(_next++, targets.Length - 1)];
    }

    public float Range(float min, float max) => min;
}

/// <summary>The medicine lab reached as a child reaches it: menus, patient, the lab tile, the tutorial's cross.</summary>
internal static class LabFixture
{
    public const string Root = "ChemicalView";

    public static TestDriver Open(int target, int character = 0, params int[] later)
    {
        var game = RoomSteps.EnterByItsTile(Root, character, new TargetRandom(new[] { target }.Concat(later).ToArray()));
        game.Advance(0.1f);
        RoomSteps.CloseTutorial(game, Root);
        game.Advance(0.4f);
        return game;
    }

    public static ChemicalView Lab(this TestDriver game) => game.Component<ChemicalView>(Root);

    public static SceneNode Holder(this TestDriver game, int beaker) => game.Find($"{Root}/Beaker{beaker}/Holder");

    public static SceneNode Node(this TestDriver game, string path) => game.Find(Root + "/" + path);

    public static double Now(this TestDriver game) => game.Scene.Clock.GameTime;

    /// <summary>Carries a node toward a world point a frame at a time until its drag tool lets go of it (it touched its target) or the point is reached.</summary>
    public static bool CarryUntilTouch(this TestDriver game, SceneNode tool, Vector3 world, bool release = true, int steps = 20)
    {
        var listener = tool.GetComponent<ApplicatorListener>()!;
        bool couldTouch = listener.Enabled;
        var from = game.ScreenPointOf(tool);
        var to = game.Scene.MainCamera.WorldToScreen(world);
        game.Scene.Input.PointerDown(from);
        game.Frames(1);
        var at = from;
        bool touched = false;
        for (int i = 1; i <= steps && !touched; i++)
        {
            at = Vector2.Lerp(from, to, i / (float)steps);
            game.Scene.Input.PointerMove(at);
            game.Frames(1);
            touched = couldTouch && !listener.Enabled;
        }
        if (release)
        {
            game.Scene.Input.PointerUp(at);
            game.Frames(1);
        }
        return touched;
    }

    /// <summary>Drags a beaker onto the jar; returns the game time at which it touched.</summary>
    public static double PourInto(this TestDriver game, int beaker)
    {
        Assert.True(game.CarryUntilTouch(game.Holder(beaker), game.Node("Jar").WorldPosition, release: false), $"beaker {beaker} never reached the jar");
        double touched = game.Now();
        game.Scene.Input.PointerUp(game.Scene.Input.PointerPosition);
        game.Frames(1);
        return touched;
    }

    /// <summary>A whole pour, up to the beaker's return home (3.1 s after it touched the jar).</summary>
    public static void Pour(this TestDriver game, int beaker)
    {
        double t = game.PourInto(beaker);
        game.AdvanceTo(t + 3.25);
    }

    /// <summary>Frames until the game clock reaches the time; an ad holding the clock fails the test instead of hanging it.</summary>
    public static void AdvanceTo(this TestDriver game, double time)
    {
        for (int frames = 0; game.Now() < time - 1e-6; frames++)
        {
            Assert.True(frames < 100_000, $"game time stands at {game.Now():0.00} s (an ad up?), {time:0.00} s never came");
            Assert.Null(game.Overlay(OverlayKind.Interstitial));
            game.Frames(1);
        }
    }

    /// <summary>Closes the interstitial on show, as a parent would, so game time runs again.</summary>
    public static void CloseInterstitial(this TestDriver game)
    {
        var card = game.Overlay(OverlayKind.Interstitial);
        Assert.NotNull(card);
        Assert.Equal(1, game.CloseAds()); // waits for its cross, which comes after a while
        game.Frames(2);
        Assert.Null(game.Overlay(OverlayKind.Interstitial));
    }

    /// <summary>Carries a dose into the patient's mouth; returns the game time at which it touched.</summary>
    public static double Feed(this TestDriver game, string dose)
    {
        var tool = game.Node(dose == "Capsule" ? "MedicineEatingScreen/CapsuleSlot/Capsule" : "MedicineEatingScreen/SyrupSlot/Syrup");
        var mouth = game.Lab().boyData[0].ActiveSelf ? "Boy/MouthTarget" : "Girl/MouthTarget";
        Assert.True(game.CarryUntilTouch(tool, game.Node(mouth).WorldPosition, release: false), $"{dose} never reached the mouth");
        double touched = game.Now();
        game.Scene.Input.PointerUp(game.Scene.Input.PointerPosition);
        game.Frames(1);
        return touched;
    }

    public static ColorF Colour(this TestDriver game, string path) => game.Node(path).GetComponent<Image>()!.color;

    public static string? Sprite(this TestDriver game, string path) => game.Node(path).GetComponent<Image>()!.sprite?.Path;

    /// <summary>How many interstitials have come up so far.</summary>
    public static int Interstitials(this TestDriver game) => game.OverlaysShown.Count(o => o.Kind == OverlayKind.Interstitial);

    public static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    public static ColorF Hex(string hex) => ColorF.FromHex(hex);
}
