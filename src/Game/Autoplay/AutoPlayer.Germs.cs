/*
 * Plays the germ room one tap at a time. GermMove presses try again when it can be reached,
 * otherwise picks at random among the targets and hands the pick to TapGerm. Until the visit's one
 * mistake is made it aims at something that is no germ, and from then on at germs.
 */
using WardPals.Game.Minigames;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Autoplay;

public sealed partial class AutoPlayer
{
    private IEnumerable<bool>? GermMove(VirusView germs)
    {
        var screen = germs.Node;
        if (ScreenSight.Wired(screen, "OnTryAgainClicked").FirstOrDefault(_sight.Reachable) is { } again) return Tap(again, "trying the germs again");

        // Whole, on screen and under the finger: a germ already shrinking away is not tapped twice.
        var targets = ScreenSight.Wired(screen, "OnGermClicked")
            .Where(n => n.LocalScale.X > 0.5f && _sight.Reachable(n))
            .ToList();
        // While the mistake is still owed, germs are passed over, even if that means waiting.
        bool mistake = _visit is { MistakeMade: false };
        var pick = mistake
            ? targets.Where(n => n.Tag != VirusView.GermTag).ToList()
            : targets.Where(n => n.Tag == VirusView.GermTag).ToList();
        if (pick.Count == 0) return Waiting("waiting for germs");
        var target = pick[_random.Next(pick.Count)];
        return TapGerm(target, mistake);
    }

    private IEnumerable<bool> TapGerm(SceneNode target, bool mistake)
    {
        _doing = mistake ? $"tapping {target.Name}, which is no germ" : $"tapping {target.Name}";
        foreach (var f in _hand.QuickTap(target)) yield return f;
        if (mistake && _hand.Succeeded) Mistake($"tapped {target.Name} instead of a germ");
    }
}
