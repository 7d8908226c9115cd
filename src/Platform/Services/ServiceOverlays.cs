using System.Collections.Concurrent;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Platform.Services;

public enum OverlayKind { Banner, Interstitial, Rewarded, ParentalGate, ShareToast }

/// <summary>One overlay on screen: what it is, which service put it up, and its node under the overlay root.</summary>
public sealed record OverlayInfo(OverlayKind Kind, string Owner, SceneNode Node)
{
    /// <summary>Covers the screen, takes every tap and holds game time, as on a phone.</summary>
    public bool FullScreen => Kind is OverlayKind.Interstitial or OverlayKind.Rewarded or OverlayKind.ParentalGate;
}

/// <summary>
/// Where the host services meet the running scene. It carries their results onto the main thread (posted from any
/// thread, run in the next frame), runs their real-time timers, and owns the overlay root: a persistent root with
/// its own canvas, drawn after every screen, that holds ads, the grown-up check and the share toast. While a
/// full-screen overlay is up, game time holds; real time, which the overlays and the networks run on, goes on.
/// </summary>
public sealed class ServiceOverlays : Component
{
    public const string RootName = "ServiceOverlays";
    /// <summary>Above every screen's canvas.</summary>
    public const int SortOrder = 1_000_000;

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<(double Due, long Seq, Action Run)> _timers = new();
    private readonly List<(double Due, long Seq, Action Run)> _dueNow = new();
    private readonly List<OverlayInfo> _overlays = new();
    private long _seq;

    // Made only by Create, never by a template: a hub without its slots would be no hub.
    private ServiceOverlays() { }

    public OutsideServices Services { get; private set; } = null!;
    public SceneTree.Scene HostScene { get; private set; } = null!;
    public IReadOnlyList<OverlayInfo> Overlays => _overlays;
    /// <summary>
    /// Raised as each overlay goes up. The hub keeps no history of its own (a long play would pile it up);
    /// whoever wants one, such as the test driver, keeps it.
    /// </summary>
    public event Action<OverlayInfo>? OverlayShown;
    public bool FullScreenUp => _overlays.Exists(o => o.FullScreen);
    /// <summary>An interstitial or a rewarded video has the screen: a real network's ad takes the sound too.</summary>
    public bool FullScreenAdUp => _overlays.Exists(o => o.Kind is OverlayKind.Interstitial or OverlayKind.Rewarded);
    /// <summary>Raised with <see cref="FullScreenAdUp"/> each time it changes, on the main thread.</summary>
    public event Action<bool>? FullScreenAdChanged;
    private bool _adWasUp;
    public double RealTime => HostScene.Clock.RealTime;
    public Diagnostics.Log Log => HostScene.Log;

    /// <summary>Builds the overlay root in the scene and hands the hub to every service that wants it.</summary>
    public static ServiceOverlays Create(SceneTree.Scene scene, OutsideServices slots)
    {
        var root = new SceneNode(RootName);
        root.AddComponent(new Canvas { sortOrder = SortOrder });
        Canvas.ApplyScale(root);
        root.Size = new System.Numerics.Vector2(Canvas.DesignWidth, Canvas.DesignHeight);
        var hub = new ServiceOverlays { Services = slots, HostScene = scene };
        root.AddComponent(hub);
        scene.AddRoot(root);
        scene.MarkPersistent(root);
        scene.Input.BackKeyInterceptor = hub.TakeBackKey;
        slots.Attach(hub);
        return hub;
    }

    /// <summary>Runs the action on the main thread in the next frame; safe to call from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs the action on the main thread once this much real time has passed.</summary>
    public void After(float realSeconds, Action action)
    {
        double due = RealTime + Math.Max(0f, float.IsFinite(realSeconds) ? realSeconds : 0f);
        _timers.Add((due, _seq++, action));
    }

    protected internal override void OnUpdate()
    {
        while (_posted.TryDequeue(out var a)) a();
        if (_timers.Count == 0) return;
        double now = RealTime;
        for (int i = _timers.Count - 1; i >= 0; i--)
            if (_timers[i].Due <= now) { _dueNow.Add(_timers[i]); _timers.RemoveAt(i); }
        if (_dueNow.Count == 0) return;
        _dueNow.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        try
        {
            foreach (var t in _dueNow) t.Run();
        }
        finally { _dueNow.Clear(); }
    }

    // ----- overlays -----

    /// <summary>
    /// Clones an overlay template under the overlay root. Full-screen overlays go on top of the rest. A missing
    /// template is an authoring fault: logged, and an empty overlay stands in so the service still behaves.
    /// </summary>
    public SceneNode ShowOverlay(OverlayKind kind, string owner, string templateName)
    {
        var prototype = HostScene.Context.Templates?.Get(templateName);
        SceneNode node;
        if (prototype == null)
        {
            Log.Error($"services: overlay template '{templateName}' is missing; {kind} shown without its art");
            node = new SceneNode(kind.ToString());
            node.SetParent(Node);
        }
        else
        {
            node = HostScene.Instantiate(prototype, Node);
            node.Name = prototype.Name;
        }
        var info = new OverlayInfo(kind, owner, node);
        _overlays.Add(info);
        if (info.FullScreen)
        {
            node.SetAsLastSibling();
            HostScene.Input.CancelTouches(); // a drag under way does not carry on beneath the ad
        }
        else
        {
            // Strips and toasts stay under any full-screen card that is already up.
            int firstFull = Node.ChildCount - 1;
            foreach (var o in _overlays) if (o.FullScreen) firstFull = Math.Min(firstFull, o.Node.SiblingIndex);
            if (FullScreenUp) node.SiblingIndex = firstFull;
        }
        UpdateHold();
        OverlayShown?.Invoke(info);
        return node;
    }

    public void CloseOverlay(SceneNode node)
    {
        int i = _overlays.FindIndex(o => o.Node == node);
        if (i < 0) return;
        _overlays.RemoveAt(i);
        HostScene.Destroy(node);
        UpdateHold();
    }

    /// <summary>
    /// While a full-screen overlay is up the screen below never hears the back key: it cancels the grown-up check,
    /// and closes an ad once its close button shows (before that it does nothing).
    /// </summary>
    internal bool TakeBackKey()
    {
        var top = _overlays.FindLast(o => o.FullScreen);
        if (top == null) return false;
        top.Node.GetComponent<IOverlayBackKey>()?.OnBackKey();
        return true;
    }

    /// <summary>
    /// How many of the list's items lie under the lowest full-screen overlay, with the veil that fills the window at its
    /// start. Game time holds while it is up, so they mostly paint the same picture frame after frame, which the window
    /// may keep instead of drawing it again. 0 when no full-screen overlay is drawn.
    /// </summary>
    public int ItemsUnderFullScreen(DrawList list)
    {
        SceneNode? lowest = null;
        foreach (var o in _overlays)
            if (o.FullScreen && (lowest == null || o.Node.SiblingIndex < lowest.SiblingIndex)) lowest = o.Node;
        if (lowest == null) return 0;
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (!Within(items[i].Node, lowest)) continue;
            while (i < items.Count && items[i].Node is { } veil && veil.Parent == lowest && veil.GetComponent<WindowFill>() != null) i++;
            return i;
        }
        return 0;
    }

    /// <summary>Of the <paramref name="under"/> items <see cref="ItemsUnderFullScreen"/> counted, how many come before the veil: the screen itself.</summary>
    public static int ScreenUnderVeil(DrawList list, int under)
    {
        int screen = Math.Min(under, list.Items.Count);
        while (screen > 0 && list.Items[screen - 1].Node is { } veil && veil.GetComponent<WindowFill>() != null) screen--;
        return screen;
    }

    private static bool Within(SceneNode? node, SceneNode ancestor)
    {
        for (; node != null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    public bool IsUp(OverlayKind kind)
    {
        // Asked every frame: a loop, not a lambda that would capture the kind each time.
        foreach (var o in _overlays) if (o.Kind == kind) return true;
        return false;
    }

    private void UpdateHold()
    {
        HostScene.Clock.GameTimeHeld = FullScreenUp;
        bool adUp = FullScreenAdUp;
        if (adUp == _adWasUp) return;
        _adWasUp = adUp;
        FullScreenAdChanged?.Invoke(adUp);
    }
}
