/*
 * Plays the eye check one move at a time: EyeMove reads the screen and returns the next move, or
 * null to look again on the next frame. A next button comes first, then one pair of glasses, then
 * a magnifier carried to the eye under test. The glasses choice is remembered per view, so a new
 * view starts afresh.
 */
using WardPals.Game.Kit;
using WardPals.Game.Minigames;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Autoplay;

public sealed partial class AutoPlayer
{
    private EyeView? _eyes;
    private bool _glassesChosen;

    private IEnumerable<bool>? EyeMove(EyeView eyes)
    {
        var screen = eyes.Node;
        if (_eyes != eyes) { _eyes = eyes; _glassesChosen = false; }
        if (ScreenSight.Wired(screen, "OnNextButtonClicked").FirstOrDefault(_sight.Reachable) is { } next) return Tap(next, "pressing next");
        if (!_glassesChosen)
        {
            var pairs = ScreenSight.Wired(screen, "ChooseGlasses").Where(_sight.Reachable).ToList();
            if (pairs.Count > 0) return ChooseGlasses(pairs[_random.Next(pairs.Count)]);
        }

        var magnifiers = ScreenSight.Tools(screen, "Magnifier").ToList();
        if (magnifiers.Count == 0 || magnifiers.Count < eyes.magnifiers.Length) return Waiting("watching the eye check");
        // The cover shows which eye is under test; the board answers each try (the player is told the right one
        // rather than trying them all, so a round stays the same length).
        string eyeTag = eyes.EyeCover != 0 ? "LeftEye" : "RightEye";
        var eye = ScreenSight.Tagged(screen, eyeTag).FirstOrDefault();
        if (eye == null) return Waiting("looking for the eye");
        // The index is the cover's opposite: EyeCover 0 tests the right eye and reads entry 1,
        // EyeCover 1 tests the left and reads entry 0.
        int right = eyes.RightMagnifiers[(eyes.EyeCover + 1) % 2];
        bool mistake = _visit is { MistakeMade: false };
        // With mistake set the comparison flips, leaving only the wrong magnifiers.
        var choices = magnifiers.Where(m => (ScreenSight.ArgumentOf(m.Tool.onTouchEnd, "CheckEyeSight") == right) != mistake).ToList();
        if (choices.Count == 0) return Waiting("looking for a magnifier");
        var (node, tool) = choices[_random.Next(choices.Count)];
        return TryMagnifier(node, tool, eye, mistake);
    }

    private IEnumerable<bool> ChooseGlasses(SceneNode pair)
    {
        foreach (var f in Tap(pair, $"choosing the glasses {pair.Name}")) yield return f;
        // A tap that did not succeed leaves this false, so a pair is picked again.
        if (_hand.Succeeded) _glassesChosen = true;
    }

    private IEnumerable<bool> TryMagnifier(SceneNode magnifier, ApplicatorListener tool, SceneNode eye, bool mistake)
    {
        _doing = mistake ? $"holding the wrong magnifier {magnifier.Name} to the eye" : $"holding {magnifier.Name} to the eye";
        foreach (var f in _hand.Drag(magnifier, () => eye.WorldPosition, steps: 24)) yield return f;
        // The tool is read one frame after the drag; on a miss MistakeMade stays false, so a wrong
        // one is tried again.
        yield return true;
        if (tool.Enabled) yield break; // it missed the eye and sprang back
        if (mistake) Mistake($"held the wrong magnifier {magnifier.Name} to the eye");
    }
}
