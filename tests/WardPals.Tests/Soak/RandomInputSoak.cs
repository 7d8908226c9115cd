using System.Numerics;
using System.Text;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Physics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.Storage;
using WardPals.Game.Testing;
using WardPals.Game.Services.Local;

namespace WardPals.Tests.Soak;

/// <summary>A soak run that broke the game: where, how to replay it, and what led up to it.</summary>
public sealed class SoakFailure(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>What a soak run saw.</summary>
public sealed record SoakReport(int Seed, int Events, long Frames, double GameSeconds, IReadOnlyList<string> AllScreens, IReadOnlyDictionary<string, int> ScreensVisited,
    IReadOnlyDictionary<string, int> Moves, IReadOnlyDictionary<string, int> Analytics, int MenuChecks, int MenuStates, int AdsClosed, TimeSpan Took, IReadOnlyList<TimeSpan> Blocks)
{
    /// <summary>Events in each timed block: a game that slowed with play would take longer over each.</summary>
    public const int BlockEvents = 20_000;

    public override string ToString() =>
        $"seed {Seed}: {Events} events, {Frames} frames, {GameSeconds:0} s of game time in {Took.TotalSeconds:0.0} s; " +
        $"settled main menu checked {MenuChecks} times against {MenuStates} states; {AdsClosed} full-screen ads closed\n" +
        $"  screens: {string.Join(", ", ScreensVisited.Select(kv => $"{kv.Key} {kv.Value}"))}\n" +
        $"  moves: {string.Join(", ", Moves.Select(kv => $"{kv.Key} {kv.Value}"))}\n" +
        $"  analytics: {string.Join(", ", Analytics.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}"))}" +
        (Blocks.Count > 1 ? $"\n  each {BlockEvents} events took (s): {string.Join(" ", Blocks.Select(b => b.TotalSeconds.ToString("0.0")))}" : "");
}

/// <summary>
/// A child let loose on the game: seeded random taps anywhere and on live buttons, drags of the tools, the back
/// key, the settings toggles, ads closed once they can be, and time going by, from the first run's consent note on.
/// After every event the game must still be whole (see <see cref="Check"/>). The same seed plays the same game,
/// so a failure names its seed and event and replays from them.
/// </summary>
public sealed class RandomInputSoak : IDisposable
{
    private enum Move { TapAnywhere, TapButton, Drag, Back, SettingsToggle, CloseAds, Wait }

    private static readonly (Move Move, int Weight)[] Moves =
    [
        (Move.TapAnywhere, 14), (Move.TapButton, 34), (Move.Drag, 20), (Move.Back, 2),
        (Move.SettingsToggle, 6), (Move.CloseAds, 6), (Move.Wait, 18),
    ];

    /// <summary>Window shapes the runs take turns with: 4:3, 16:9 and 21:9.</summary>
    private static readonly (int Width, int Height)[] Shapes = [(1440, 1080), (1920, 1080), (2520, 1080)];

    /// <summary>Long enough on the menu for its title to land and every burst of the way there to be gone.</summary>
    private const double MenuSettleSeconds = 6;

    private readonly int _seed;
    private readonly Random _rng;
    private readonly string _folder;
    private readonly TestDriver _game;
    private readonly CountingAnalytics _analytics;
    private readonly Queue<string> _recent = new();
    private readonly Dictionary<string, int> _screens = new();
    private readonly Dictionary<string, int> _moves = new();
    private readonly Dictionary<string, SceneCensus> _menuBaselines = new();
    private SceneNode? _screenSeen;
    private readonly SortedSet<string> _shownOnThisMenu = new(StringComparer.Ordinal);
    private string _menuShows = "";
    private double _menuShowsSince;
    private double _screenSince;
    private bool _consentGiven;
    private int _menuChecks, _adsClosed;
    private int _event;

    public RandomInputSoak(int seed)
    {
        _seed = seed;
        _rng = new Random(seed);
        _folder = Path.Combine(Path.GetTempPath(), "wardpals-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var options = new HostOptions
        {
            ContentRoot = ContentRoot.Locate(),
            DataFolder = _folder,
            StrictCalls = true,
            ValidateAllTemplates = false,
            Random = new SystemRandom(seed),
        };
        options.ComponentAssemblies.Add(GameAssembly.Components);
        options.StartTemplates.AddRange(GameAssembly.StartTemplates);
        _analytics = new CountingAnalytics(new JsonLinesAnalytics(Path.Combine(_folder, JsonLinesAnalytics.FileName)));
        options.Services.Analytics = _analytics;
        _game = TestDriver.Start(options);
        var (w, h) = Shapes[(int)((uint)seed % Shapes.Length)];
        _game.Scene.MainCamera.ViewportWidth = w;
        _game.Scene.MainCamera.ViewportHeight = h;
        // The remote settings' fetch ends on a worker thread: let it end before play, so a seed always plays alike.
        (_game.Services.RemoteConfig as HttpRemoteConfigService)?.Fetching?.Wait(TimeSpan.FromSeconds(10));
        Frames(12);
    }

    public TestDriver Game => _game;

    /// <summary>Plays this many events from the start, checking the game after each; trace hears each event from the given one on.</summary>
    public SoakReport Run(int events, Action<string>? trace = null, int traceFrom = 1)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var blocks = new List<TimeSpan>();
        var blockStart = TimeSpan.Zero;
        Check("the start");
        for (_event = 1; _event <= events; _event++)
        {
            var move = Pick();
            string what;
            try { what = Play(move); }
            catch (Exception e) when (e is not SoakFailure) { throw Fail($"{move} threw {e.GetType().Name}: {e.Message}", e); }
            Remember(what);
            if (trace != null && _event >= traceFrom) trace(_recent.Last());
            _moves[move.ToString()] = _moves.GetValueOrDefault(move.ToString()) + 1;
            Check(what);
            if (_event % SoakReport.BlockEvents == 0) { blocks.Add(clock.Elapsed - blockStart); blockStart = clock.Elapsed; }
        }
        _event = events;
        CheckStoredConsent("the end");
        var navigation = Singleton<NavigationManager>();
        var all = navigation.Screens.Rows.Select(r => navigation.TemplateOf(r.value)).OfType<SceneNode>().Select(t => t.Name).ToList();
        return new SoakReport(_seed, events, _game.Scene.Clock.Frame, _game.Scene.Clock.GameTime, all, _screens, _moves, _analytics.Counts, _menuChecks, _menuBaselines.Count, _adsClosed, clock.Elapsed, blocks);
    }

    // ----- the moves -----

    private Move Pick()
    {
        int roll = _rng.Next(Moves.Sum(m => m.Weight));
        foreach (var (move, weight) in Moves)
        {
            if (roll < weight) return move;
            roll -= weight;
        }
        return Move.Wait;
    }

    private string Play(Move move)
    {
        switch (move)
        {
            case Move.TapAnywhere:
            {
                var at = RandomPoint();
                Press(at);
                return $"tap at {at.X:0},{at.Y:0}";
            }
            case Move.TapButton:
            case Move.SettingsToggle:
            {
                var buttons = _game.TappableButtons();
                // The panel's own button and its music and sound switches; its home button is for TapButton to find.
                if (move == Move.SettingsToggle) buttons = buttons.Where(b => b.Path.Contains("/SettingsPanel/") && b.Name != "Home").ToList();
                if (buttons.Count == 0) return Wait(1, 3) + " (no button to tap)";
                var button = buttons[_rng.Next(buttons.Count)];
                Press(_game.ScreenPointOf(button));
                return $"tap {button.Path}";
            }
            case Move.Drag:
                return Drag();
            case Move.Back:
                _game.PressBack();
                return "back key";
            case Move.CloseAds:
            {
                if (!FullScreenAdUp()) return Wait(1, 10) + " (no ad to close)";
                int closed = _game.CloseAds();
                _adsClosed += closed;
                return $"closed {closed} ad(s)";
            }
            default:
            {
                int roll = _rng.Next(10);
                return roll < 6 ? Wait(1, 30) : roll < 9 ? Wait(30, 180) : Wait(180, 600);
            }
        }
    }

    /// <summary>A finger down, held a few frames, and up again at the same place.</summary>
    private void Press(Vector2 at)
    {
        _game.Scene.Input.PointerDown(at);
        Frames(1 + _rng.Next(4));
        _game.Scene.Input.PointerUp(at);
        Frames(1);
    }

    /// <summary>Picks up a tool (or, with none to hand, swipes across the screen) and lets go somewhere.</summary>
    private string Drag()
    {
        var tools = _game.Draggables();
        var tool = tools.Count > 0 ? tools[_rng.Next(tools.Count)] : null;
        var from = tool != null ? _game.ScreenPointOf(tool) : RandomPoint();
        // Two times in three towards something the tool can touch, as a child aiming at the patient does, and half
        // of those at a place that looks made for it (the same tag), as a child matching shapes does.
        int aim = tool != null ? _rng.Next(3) : 2;
        var targets = aim < 2 ? Touchables().Where(n => n != tool).ToList() : [];
        if (aim == 0 && targets.Any(n => n.Tag == tool!.Tag)) targets = targets.Where(n => n.Tag == tool!.Tag).ToList();
        var target = targets.Count > 0 ? targets[_rng.Next(targets.Count)] : null;
        var to = target != null ? _game.ScreenPointOf(target) : RandomPoint();
        int steps = 2 + _rng.Next(15);
        _game.Scene.Input.PointerDown(from);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            _game.Scene.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        Frames(_rng.Next(20)); // resting on the target a moment, or not
        _game.Scene.Input.PointerUp(to);
        Frames(1);
        string onto = target != null ? target.Path : $"{to.X:0},{to.Y:0}";
        return tool != null ? $"drag {tool.Path} to {onto}" : $"swipe {from.X:0},{from.Y:0} to {onto}";
    }

    private List<SceneNode> Touchables() =>
        _game.ActiveNodes().Where(n => n.GetComponent<BoxCollider>() is { Enabled: true }).ToList();

    private string Wait(int minFrames, int maxFrames)
    {
        int n = minFrames + _rng.Next(maxFrames - minFrames + 1);
        Frames(n);
        return $"wait {n} frames";
    }

    private Vector2 RandomPoint()
    {
        var camera = _game.Scene.MainCamera;
        return new Vector2(_rng.Next(camera.ViewportWidth), _rng.Next(camera.ViewportHeight));
    }

    private void Frames(int n) => _game.Frames(n);

    private bool FullScreenAdUp() => _game.Overlays.Any(o => o.Kind is OverlayKind.Interstitial or OverlayKind.Rewarded);

    // ----- what must hold after every event -----

    private void Check(string after)
    {
        var navigation = Singleton<NavigationManager>();
        var screens = _game.Scene.Roots.Where(r => !r.IsDestroyed && !r.Persistent).ToList();
        if (screens.Count != 1)
            throw Fail($"after {after}: {screens.Count} screens running ({string.Join(", ", screens.Select(s => s.Name))}), not one");
        var running = navigation.RunningScene;
        if (running != screens[0]) throw Fail($"after {after}: '{screens[0].Name}' runs but navigation holds '{running?.Name}'");
        var top = navigation.navigationStack.Peek();
        var expected = navigation.TemplateOf(top)?.Name;
        if (running.Name != expected) throw Fail($"after {after}: '{running.Name}' runs but the stack's top is {top} ('{expected}')");

        int ads = _game.Overlays.Count(o => o.Kind is OverlayKind.Interstitial or OverlayKind.Rewarded);
        if (ads > 1) throw Fail($"after {after}: {ads} full-screen ads are up at once");

        if (_game.Preferences.GetInt(GameConstants.GDPR) == 1) _consentGiven = true;
        else if (_consentGiven) throw Fail($"after {after}: the consent given earlier is gone from the preference store");
        if (_consentGiven && _event % 1000 == 0) CheckStoredConsent(after);

        if (running != _screenSeen)
        {
            _screenSeen = running;
            _screenSince = _game.Scene.Clock.GameTime;
            _shownOnThisMenu.Clear();
            _screens[running.Name] = _screens.GetValueOrDefault(running.Name) + 1;
        }
        CheckSettledMenu(after, running);
    }

    /// <summary>
    /// Once the main menu has stood a while unchanged with no grown-up check or ad over it, the scene holds and does
    /// what it did the last time the menu stood so: nothing of the screens played on the way back is left behind,
    /// and an idle frame walks as many nodes, tweens and calls as it did. What the menu shows (a pop-up open or
    /// not, the banner up or not) and what it has shown since it opened (a pop-up's idle animations wait on it once
    /// it has been open) decide what it should hold, so each of those states keeps its own baseline.
    /// </summary>
    private void CheckSettledMenu(string after, SceneNode running)
    {
        if (running.Name != "MainMenu") return;
        var shows = new StringBuilder(string.Join("+", _game.Overlays.Select(o => o.Kind))).Append('|');
        foreach (var node in running.SelfAndDescendants())
        {
            if (!node.ActiveInHierarchy) continue;
            shows.Append(node.Path).Append(';');
            _shownOnThisMenu.Add(node.Path);
        }
        double now = _game.Scene.Clock.GameTime;
        var key = shows.ToString();
        if (key != _menuShows) { _menuShows = key; _menuShowsSince = now; }
        if (now - _screenSince < MenuSettleSeconds || now - _menuShowsSince < MenuSettleSeconds) return;
        if (_game.Overlays.Any(o => o.Kind != OverlayKind.Banner)) return;
        key += "|" + string.Join(";", _shownOnThisMenu);
        var census = _game.Scene.Census();
        if (!_menuBaselines.TryGetValue(key, out var baseline)) { _menuBaselines[key] = census; return; }
        _menuChecks++;
        if (census != baseline)
            throw Fail($"after {after}: the settled main menu holds {census}; in the same state it held {baseline} before");
    }

    private void CheckStoredConsent(string after)
    {
        if (!_consentGiven) return;
        var stored = new PreferenceStore(_folder, new Log());
        if (stored.GetInt(GameConstants.GDPR) != 1) throw Fail($"after {after}: the consent is no longer in {stored.FilePath}");
    }

    private T Singleton<T>() where T : class => _game.Get<T>() ?? throw Fail($"no {typeof(T).Name} in the scene");

    // ----- reporting -----

    private void Remember(string what)
    {
        _recent.Enqueue($"{_event}: {what} [{_screenSeen?.Name}]");
        while (_recent.Count > 25) _recent.Dequeue();
    }

    private SoakFailure Fail(string what, Exception? inner = null)
    {
        var text = new StringBuilder();
        text.AppendLine($"soak seed {_seed}, event {_event}: {what}");
        text.AppendLine($"replay: {SoakSettings.ReplayCommand(_seed, _event)}");
        text.AppendLine("the events before it:");
        foreach (var line in _recent) text.AppendLine("  " + line);
        var errors = _game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).TakeLast(10).ToList();
        if (errors.Count > 0)
        {
            text.AppendLine("the last warnings and errors:");
            foreach (var e in errors) text.AppendLine($"  [{e.Level}] {e.Message}");
        }
        if (inner != null) text.AppendLine(inner.ToString());
        return new SoakFailure(text.ToString(), inner);
    }

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
