using WardPals.Game.Kit;
using WardPals.Game.Minigames;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>The two beakers that make each sample colour (the lab's mixing rule, as a player learns it).</summary>
    private static readonly Dictionary<string, (int, int)> Mixes = new()
    {
        ["green"] = (0, 2), ["lightblue"] = (2, 3), ["orange"] = (0, 1), ["pink"] = (1, 3), ["purple"] = (1, 2),
    };
    /// <summary>The pair that makes nothing.</summary>
    private static readonly (int, int) Dud = (0, 3);

    private ChemicalView? _lab;
    private readonly List<int> _poured = new();

    private IEnumerable<bool>? LabMove(ChemicalView lab)
    {
        var screen = lab.Node;
        if (_lab != lab) { _lab = lab; _poured.Clear(); }
        if (ScreenSight.Wired(screen, "OnTryAgainClicked").FirstOrDefault(_sight.Reachable) is { } again) return Tap(again, "trying the lab again");

        // Feeding: the capsule, then the syrup, each carried to the mouth.
        var mouth = ScreenSight.Tagged(screen, "Mouth").FirstOrDefault();
        foreach (var tag in new[] { "Capsule", "Syrup" })
            if (mouth != null && ScreenSight.Tools(screen, tag).FirstOrDefault() is { Node: not null } dose)
                return Carry(dose.Node, dose.Tool, mouth, $"giving the {tag.ToLowerInvariant()}");

        // Mixing: the beakers of the sample's colour, or on a first try the pair that makes nothing.
        var jar = ScreenSight.Tagged(screen, "Jar").FirstOrDefault();
        var beakers = ScreenSight.Tools(screen, "Chemical").ToList();
        if (jar == null || beakers.Count == 0) return Waiting("watching the lab");
        var sample = lab.finalChemical?.sprite?.Path;
        var colour = sample?[(sample.LastIndexOf('/') + 1)..] ?? "";
        bool fail = _visit is { MistakeMade: false };
        var (a, b) = fail ? Dud : Mixes.GetValueOrDefault(colour, Dud);
        int next = _poured.Contains(a) ? b : a;
        var beaker = beakers.FirstOrDefault(t => ScreenSight.ArgumentOf(t.Tool.onEnterCollider, "OnBeakerCollision") == next);
        if (beaker.Node == null) return Waiting("waiting for the beakers");
        return PourBeaker(beaker.Node, beaker.Tool, jar, next, fail && _poured.Count == 1);
    }

    private IEnumerable<bool> PourBeaker(SceneNode holder, ApplicatorListener tool, SceneNode jar, int id, bool lastOfDud)
    {
        foreach (var f in Carry(holder, tool, jar, $"pouring beaker {id}")) yield return f;
        if (!_hand.Succeeded) yield break;
        _poured.Add(id);
        if (lastOfDud) Mistake("two beakers that make nothing");
    }

    /// <summary>Carries a tool onto a target until the tool lets go of itself (it touched).</summary>
    private IEnumerable<bool> Carry(SceneNode node, ApplicatorListener tool, SceneNode target, string doing)
    {
        _doing = doing;
        return _hand.Drag(node, () => target.WorldPosition, arrived: () => !tool.Enabled, rest: false);
    }
}
