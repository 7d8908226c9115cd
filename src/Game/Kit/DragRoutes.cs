using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Kit;

/// <summary>
/// The drag tool's routing. The game's rooms share the rows below; a room adds its own by putting this component,
/// with its rows, on its screen's root. A room's rows are asked before the shared ones.
/// </summary>
public sealed class DragRoutes : Component
{
    public DragRoute[] rows = Array.Empty<DragRoute>();

    private const string Xray = GameConstants.CURRENTSCENE_XRAYVIEW;
    private const string Chemical = GameConstants.CURRENTSCENE_CHEMICALVIEW;
    private const string Eye = GameConstants.CURRENTSCENE_EYEVIEW;
    private static readonly string[] Doses = { "Capsule", "Syrup" };
    private static readonly string[] Beaker = { "Chemical" };

    public static readonly DragRoute[] Shared =
    {
        // picking a tool up
        new() { room = Xray, on = DragMoment.Begin, tools = ["Scanner"], raise = DragEvent.onTouchBegan },
        new() { room = Chemical, on = DragMoment.Begin, tools = Doses, lightClick = true, shadow = ShadowChange.Hide, raise = DragEvent.onTouchBegan },
        new() { room = Chemical, on = DragMoment.Begin, tools = Beaker, lightClick = true, shadow = ShadowChange.Hide },
        new() { room = Chemical, on = DragMoment.Begin, lightClick = true },
        // dragging it about
        new() { room = Xray, on = DragMoment.Move, tools = ["Wipes", "Comb"], whileResting = true, raise = DragEvent.onStayingCollider },
        // letting go (the tool is home again by now, unless it is the scanner)
        new() { room = Xray, on = DragMoment.End, tools = ["Scanner"], raise = DragEvent.onTouchEnd },
        new() { room = Xray, on = DragMoment.End, tools = ["Bone1", "Bone2"], whileResting = true, raise = DragEvent.onTouchEnd },
        new() { room = Chemical, on = DragMoment.End, tools = Doses, shadow = ShadowChange.Show, raise = DragEvent.onTouchEnd },
        new() { room = Chemical, on = DragMoment.End, tools = Beaker, shadow = ShadowChange.Show },
        new() { room = Eye, on = DragMoment.End, tools = ["Magnifier"], whileResting = true, raise = DragEvent.onTouchEnd },
        // touching a target
        new() { room = Chemical, on = DragMoment.TouchBegin, tools = Doses, targets = ["Mouth"], stop = true, raise = DragEvent.onEnterCollider },
        new() { room = Chemical, on = DragMoment.TouchBegin, tools = Beaker, targets = ["Jar"], stop = true, raise = DragEvent.onEnterCollider },
        new() { room = Xray, on = DragMoment.TouchStay, targets = ["="], rest = true },
        new() { room = Eye, on = DragMoment.TouchStay, tools = ["Magnifier"], targets = ["LeftEye", "RightEye"], rest = true },
        new() { on = DragMoment.TouchEnd, tools = ["ToothBrush"], targets = ["Lips"], raise = DragEvent.onExitCollider },
        new() { on = DragMoment.TouchEnd, tools = ["LaserGun"], targets = ["Pimple"], hideFirstChild = true },
    };

    /// <summary>The first row for this moment: the room's own rows, then the shared ones.</summary>
    public static DragRoute? Find(DragRoutes? own, string? room, DragMoment moment, string ownTag, string? otherTag, bool resting)
    {
        if (own != null)
            foreach (var r in own.rows)
                if (r.Matches(room, moment, ownTag, otherTag, resting)) return r;
        foreach (var r in Shared)
            if (r.Matches(room, moment, ownTag, otherTag, resting)) return r;
        return null;
    }
}
