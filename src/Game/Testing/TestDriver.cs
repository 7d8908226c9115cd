using System.Numerics;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Input;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.Storage;

using WardPals.Game.Services.Links;
using WardPals.Game.Services.Simulated;
using WardPals.Platform.Hosting;
using WardPals.Game.Services.Local;

namespace WardPals.Game.Testing;

/// <summary>
/// Drives the game headless with a fixed-step clock, for tests, the benchmark and autoplay. Input goes through the
/// real pipeline (queued pointer events, hit testing), so a covered or inactive button does not react.
/// </summary>
public sealed class TestDriver : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string? _ownDataFolder;
    private readonly List<OverlayInfo> _overlaysShown = new();

    private readonly RecordingUrlOpener? _systemOpener;

    private TestDriver(GameHost host, string? ownDataFolder, RecordingUrlOpener? systemOpener)
    {
        Host = host;
        _ownDataFolder = ownDataFolder;
        _systemOpener = systemOpener;
        Services.Hub.OverlayShown += _overlaysShown.Add;
    }

    public GameHost Host { get; }
    public WardPals.Platform.SceneTree.Scene Scene => Host.Scene;
    public Log Log => Scene.Log;
    public PreferenceStore Preferences => Scene.Preferences;
    public RecordingAudioDevice Audio => (RecordingAudioDevice)Scene.Audio;

    /// <summary>
    /// Starts headless; a fresh temporary data folder (removed on dispose) unless one is given. A caller that made
    /// the given folder only for this run hands it over with <paramref name="removeDataFolderOnDispose"/>, so test
    /// runs do not leave a folder behind per game.
    /// </summary>
    public static TestDriver Start(HostOptions options, bool removeDataFolderOnDispose = false)
    {
        string? own = removeDataFolderOnDispose ? options.DataFolder : null;
        if (options.DataFolder == null)
        {
            own = Path.Combine(Path.GetTempPath(), "wardpals-test-" + Guid.NewGuid().ToString("N"));
            options.DataFolder = own;
        }
        options.Audio ??= new RecordingAudioDevice();
        var opener = FillServices(options.Services, options.DataFolder);
        return new TestDriver(GameHost.Start(options), own, opener);
    }

    /// <summary>
    /// The working local services in every slot a test left empty. Nothing leaves the machine: addresses are only
    /// recorded, the clipboard is a list, and remote settings come only from an address the test gives. Returns the
    /// recording opener behind the links, when it filled that slot.
    /// </summary>
    public static RecordingUrlOpener? FillServices(OutsideServiceSetup s, string dataFolder)
    {
        s.AdMob ??= new SimulatedAdMob();
        s.UnityAds ??= new SimulatedUnityAds();
        s.RemoteConfig ??= new HttpRemoteConfigService(dataFolder) { IgnoreAuthoredAddress = true };
        s.Analytics ??= new JsonLinesAnalytics(Path.Combine(dataFolder, JsonLinesAnalytics.FileName));
        s.Android ??= new IntentShareBridge(new RecordingClipboard());
        s.Quit ??= new RecordingQuit();
        if (s.Links != null) return null;
        var opener = new RecordingUrlOpener();
        s.Links = new LinkOpener(opener);
        return opener;
    }

    // ----- services: what the game asked of them -----

    public OutsideServices Services => Scene.Context.Outside!;
    public SimulatedAdMob AdMob => (SimulatedAdMob)Services.AdMob;
    public SimulatedUnityAds UnityAds => (SimulatedUnityAds)Services.UnityAds;
    /// <summary>Each network's requests, as "Call id" lines (e.g. "LoadInterstitial ca-app-pub-...", "Show video").</summary>
    public IReadOnlyList<string> AdCalls(string network) =>
        (network == SimulatedAdMob.NetworkName ? AdMob.Calls : UnityAds.Calls).Select(c => c.ToString()).ToList();
    /// <summary>Every start-up, load and show both networks were asked for, each with the audience marks it carried.</summary>
    public IReadOnlyList<AdNetworkCall> AdRequests => AdMob.Calls.Concat(UnityAds.Calls).Where(c => c.Request).ToList();
    /// <summary>The overlays up now, bottom first.</summary>
    public IReadOnlyList<OverlayInfo> Overlays => Services.Hub.Overlays.ToList();
    /// <summary>Every overlay put up since the driver started, in order, including those gone again.</summary>
    public IReadOnlyList<OverlayInfo> OverlaysShown => _overlaysShown.ToList();
    /// <summary>
    /// Closes every full-screen ad the way a player does: waits (in real time, game time being held) for its close
    /// button, then taps it. For tests that play on through the moment a screen asks for an ad. Returns how many.
    /// </summary>
    public int CloseAds()
    {
        int closed = 0;
        while (Services.Hub.Overlays.LastOrDefault(o => o.Kind is OverlayKind.Interstitial or OverlayKind.Rewarded) is { } ad)
        {
            var card = ad.Node.GetComponent<AdCardView>();
            var close = card?.closeButton;
            if (card == null || close == null) throw new InvalidOperationException($"the {ad.Kind} overlay has no close button");
            for (int i = 0; i < 600 && !card.CloseShown; i++) Frames(1);
            if (!Tap(close)) throw new InvalidOperationException($"the {ad.Kind}'s close button does not take a tap");
            closed++;
        }
        return closed;
    }

    public OverlayInfo? Overlay(OverlayKind kind) => Services.Hub.Overlays.LastOrDefault(o => o.Kind == kind);
    /// <summary>The game's link opener, with its grown-up check.</summary>
    public LinkOpener Links => (LinkOpener)Services.Links;
    public GrownUpCheck GrownUps => Links.GrownUps;
    public IReadOnlyList<string> OpenedUrls => Links.Opened;
    public IReadOnlyList<string> RefusedUrls => Links.Refused;
    /// <summary>What the system opener was actually handed (when the driver made the opener).</summary>
    public IReadOnlyList<string> SystemOpened => _systemOpener?.Urls ?? (IReadOnlyList<string>)Array.Empty<string>();
    public IReadOnlyList<SharedIntent> Shares => ((IntentShareBridge)Services.Android).Shared;
    public string? Clipboard => (((IntentShareBridge)Services.Android).Clipboard as RecordingClipboard)?.Text;
    public IReadOnlyList<string> AnalyticsLines => ((JsonLinesAnalytics)Services.Analytics).Lines();

    // ----- time -----

    /// <summary>Runs before every frame the driver steps: a player of our own feeding the input (autoplay).</summary>
    public Action? BeforeFrame { get; set; }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            BeforeFrame?.Invoke();
            Scene.Step(FrameTime);
        }
    }

    /// <summary>Advances game time by whole frames covering at least the given seconds.</summary>
    public void Advance(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    // ----- finding -----

    public SceneNode? TryFind(string path) => Scene.Find(path);

    public SceneNode Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no node at '{path}'");

    public T Component<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public T? Get<T>() where T : class => Scene.FindComponent<T>();

    public Vector2 ScreenPointOf(SceneNode node) => Scene.MainCamera.WorldToScreen(node.WorldPosition);

    /// <summary>Every button that a tap at its centre would click now (not covered, not inactive), in drawing order.</summary>
    public List<SceneNode> TappableButtons()
    {
        var found = new List<SceneNode>();
        foreach (var node in ActiveNodes())
            if (node.GetComponent<Button>() != null && Scene.Input.ClickableButtonAt(ScreenPointOf(node)) == node) found.Add(node);
        return found;
    }

    /// <summary>Every tool that a press at its centre would pick up now (enabled, not covered), in drawing order.</summary>
    public List<SceneNode> Draggables()
    {
        var found = new List<SceneNode>();
        foreach (var node in ActiveNodes())
        {
            bool live = false;
            foreach (var c in node.Components)
                if (c is IDragHandler && c.IsActiveAndEnabled) { live = true; break; }
            if (live && Scene.Input.DraggableAt(ScreenPointOf(node)) == node) found.Add(node);
        }
        return found;
    }

    /// <summary>The nodes that are alive and active in the scene, roots in drawing order, each tree depth first.</summary>
    public IEnumerable<SceneNode> ActiveNodes()
    {
        var stack = new Stack<SceneNode>();
        var roots = Scene.Draw.OrderedRoots().ToList();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (!node.ActiveSelf || node.IsDestroyed) continue;
            yield return node;
            for (int i = node.ChildCount - 1; i >= 0; i--) stack.Push(node.GetChild(i));
        }
    }

    // ----- input -----

    /// <summary>Presses and releases at the node's centre. True when the game would click this node's button there.</summary>
    public bool Tap(string path) => Tap(Find(path));

    public bool Tap(SceneNode node)
    {
        var at = ScreenPointOf(node);
        bool reaches = Scene.Input.ClickableButtonAt(at) == node;
        Scene.Input.PointerDown(at);
        Frames(1);
        Scene.Input.PointerUp(at);
        Frames(1);
        return reaches;
    }

    public void TapAt(Vector2 screen)
    {
        Scene.Input.PointerDown(screen);
        Frames(1);
        Scene.Input.PointerUp(screen);
        Frames(1);
    }

    /// <summary>Presses on the node, moves to the target in steps (a frame each) and releases there.</summary>
    public void Drag(string path, string targetPath, int steps = 10) => DragTo(Find(path), Find(targetPath).WorldPosition, steps);

    public void DragTo(SceneNode node, Vector3 worldTarget, int steps = 10, bool release = true)
    {
        var from = ScreenPointOf(node);
        var to = Scene.MainCamera.WorldToScreen(worldTarget);
        Scene.Input.PointerDown(from);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Scene.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        if (!release) return;
        Scene.Input.PointerUp(to);
        Frames(1);
    }

    public void PressBack()
    {
        Scene.Input.BackKey();
        Frames(1);
    }

    public void Dispose()
    {
        // The analytics worker may still be writing into the folder.
        (Services.Analytics as JsonLinesAnalytics)?.Flush(TimeSpan.FromSeconds(10));
        if (_ownDataFolder == null) return;
        try { Directory.Delete(_ownDataFolder, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
