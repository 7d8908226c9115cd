using WardPals.Platform.Templates;

namespace WardPals.Game.Kit;

/// <summary>The moments of a drag the tool routes.</summary>
public enum DragMoment
{
    Begin,
    Move,
    End,
    TouchBegin,
    TouchStay,
    TouchEnd,
}

/// <summary>The tool's five author-wired events.</summary>
public enum DragEvent
{
    None,
    onTouchBegan,
    onTouchEnd,
    onEnterCollider,
    onExitCollider,
    onStayingCollider,
}

/// <summary>What a tool does with its parent's image, its shadow on the table.</summary>
public enum ShadowChange
{
    Keep,
    Hide,
    Show,
}

/// <summary>
/// One row of the drag tool's routing: in which room, at which moment, for which tool and target tags, what the
/// tool does. The first row that matches a moment is the only one that acts.
/// </summary>
[TemplateRecord]
public sealed class DragRoute
{
    /// <summary>The room's name (<c>GameManager.currentScene</c>); null for any room, even none.</summary>
    public string? room;
    public DragMoment on;
    /// <summary>The tool's own tags; empty for any.</summary>
    public string[] tools = Array.Empty<string>();
    /// <summary>The touched node's tags (touch moments only); empty for any, "=" for the tool's own tag.</summary>
    public string[] targets = Array.Empty<string>();
    /// <summary>Only while the tool rests on a matching target.</summary>
    public bool whileResting;

    public bool lightClick;
    public ShadowChange shadow;
    /// <summary>The tool stops: its collider and itself are switched off, ending the drag without its end steps.</summary>
    public bool stop;
    /// <summary>The tool now rests on its target.</summary>
    public bool rest;
    /// <summary>The tool's first child is hidden.</summary>
    public bool hideFirstChild;
    public DragEvent raise;

    public bool Matches(string? currentRoom, DragMoment moment, string ownTag, string? otherTag, bool resting) =>
        on == moment
        && (room == null || room == currentRoom)
        && (tools.Length == 0 || Array.IndexOf(tools, ownTag) >= 0)
        && (targets.Length == 0 || otherTag != null && Targets(otherTag, ownTag))
        && (!whileResting || resting);

    // A plain loop: a lambda over the tags would be a new closure for every row, every frame of a drag.
    private bool Targets(string otherTag, string ownTag)
    {
        foreach (var t in targets)
            if (t == otherTag || t == "=" && otherTag == ownTag) return true;
        return false;
    }
}
