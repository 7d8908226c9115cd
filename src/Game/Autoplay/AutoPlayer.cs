using WardPals.Game.Minigames;
using WardPals.Game.Services.Simulated;
using WardPals.Game.Screens;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;

namespace WardPals.Game.Autoplay;

/// <summary>
/// A player of our own, for attract mode, long tests and the bench. From the consent note it goes through the menus
/// into every treatment in turn, first with the boy and then with the girl, plays each to its end and starts over
/// (a room the screen table adds that it has no way to play is left out, and left by home if it lands there).
/// Where a treatment allows a mistake it makes one once (a wrong mixture, a friend tapped instead of a germ, a
/// bone piece on the wrong place, a wrong magnifier) and tries again, and it closes ads as a player does.
/// It only ever presses, moves and lets go of a pointer through the game's input, aiming by what it reads of the
/// scene (names, tags, wiring, positions). Call <see cref="BeforeFrame"/> once before every frame of the scene.
/// The same seed and the same frame times give the same game.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Seconds of real time without a step forward after which the player reports itself stuck.</summary>
    public const float StuckAfter = 60f;

    /// <summary>The treatments it knows how to play, by the room names the screen table gives them.</summary>
    private static readonly string[] Playable =
    {
        GameConstants.CURRENTSCENE_CHEMICALVIEW, GameConstants.CURRENTSCENE_VIRUSVIEW, GameConstants.CURRENTSCENE_XRAYVIEW, GameConstants.CURRENTSCENE_EYEVIEW,
    };

    private readonly Scene _scene;
    private readonly ScreenSight _sight;
    private readonly PlayerHand _hand;
    private readonly Random _random;
    private readonly List<Visit> _visits = new();
    private IEnumerator<bool>? _script;
    private (int Tile, string Room)[]? _rooms;
    private string? _leaving; // a room it cannot play, on its way out
    private NavigationManager? _navigation;
    private int _planStep; // index into the round: patient * Rooms.Length + room
    private Visit? _visit;
    private double _lastProgress;
    private string _doing = "starting";

    public AutoPlayer(Scene scene, int seed)
    {
        _scene = scene;
        _sight = new ScreenSight(scene);
        _hand = new PlayerHand(_sight);
        _random = new Random(seed);
    }

    /// <summary>Seconds the player sits still on every screen it arrives at, touching nothing (the bench's idle figure).</summary>
    public float PauseOnArrival { get; set; }
    /// <summary>True while the player sits still on arrival.</summary>
    public bool SittingStill { get; private set; }

    /// <summary>Rounds played to the end: every treatment with both patients.</summary>
    public int RoundsDone { get; private set; }
    /// <summary>Every treatment entered so far, in order, with how it went.</summary>
    public IReadOnlyList<Visit> Visits => _visits;
    public int AdsClosed { get; private set; }
    public int MistakesMade { get; private set; }
    /// <summary>Times the player found nothing to do for <see cref="StuckAfter"/> seconds.</summary>
    public int StuckCount { get; private set; }
    /// <summary>What the player is doing now, for the log and a failing test's message.</summary>
    public string Doing => _doing;
    /// <summary>The screen on show now (its root node's name), or null before the first.</summary>
    public string? ScreenName => Running?.Name;

    /// <summary>One treatment entered from the treatment choice.</summary>
    public sealed class Visit(string room, int patient)
    {
        public string Room { get; } = room;
        public int Patient { get; } = patient;
        /// <summary>The treatment's last pop-up came up.</summary>
        public bool Finished { get; internal set; }
        /// <summary>The treatment choice came back afterwards.</summary>
        public bool BackAtChoice { get; internal set; }
        /// <summary>The mistake this visit allows was made (and the treatment tried again).</summary>
        public bool MistakeMade { get; internal set; }
        public override string ToString() => $"{Room} ({(Patient == 0 ? "boy" : "girl")}): " +
            (Finished ? "finished" : "not finished") + (BackAtChoice ? ", back at the choice" : "") + (MistakeMade ? ", one mistake" : "");
    }

    public void BeforeFrame()
    {
        _script ??= Play().GetEnumerator();
        _script.MoveNext();
        if (_scene.Clock.RealTime - _lastProgress > StuckAfter)
        {
            StuckCount++;
            _scene.Log.Warning($"autoplay: nothing has moved on for {StuckAfter:0} s on {ScreenName ?? "no screen"} ({_doing})");
            _lastProgress = _scene.Clock.RealTime;
        }
    }

    private SceneNode? Running
    {
        get
        {
            _navigation ??= _scene.FindComponent<NavigationManager>();
            return _navigation?.RunningScene is { IsDestroyed: false } s ? s : null;
        }
    }

    private IEnumerable<bool> Play()
    {
        _lastProgress = _scene.Clock.RealTime;
        SceneNode? arrivedOn = null;
        double sitUntil = 0;
        while (true)
        {
            var screen = Running;
            if (screen != arrivedOn)
            {
                arrivedOn = screen;
                sitUntil = _scene.Clock.RealTime + PauseOnArrival;
            }
            SittingStill = _scene.Clock.RealTime < sitUntil && !FullScreenOverlayUp;
            if (SittingStill)
            {
                _doing = "sitting still";
                _lastProgress = _scene.Clock.RealTime;
                yield return true;
                continue;
            }
            var move = AdMove() ?? (screen != null ? ScreenMove(screen) : null);
            int frames = 0;
            if (move != null)
            {
                var startedOn = screen;
                bool adUp = FullScreenOverlayUp;
                _hand.Interrupted = () => Running != startedOn || (!adUp && FullScreenOverlayUp);
                foreach (var f in move) { frames++; yield return f; }
                if (_hand.Succeeded) _lastProgress = _scene.Clock.RealTime;
            }
            if (frames == 0) yield return true; // nothing to do this frame: look again on the next
        }
    }

    private bool FullScreenOverlayUp => _scene.Context.Outside?.Hub.FullScreenUp == true;

    /// <summary>An interstitial or a rewarded card is closed as soon as its cross shows.</summary>
    private IEnumerable<bool>? AdMove()
    {
        var hub = _scene.Context.Outside?.Hub;
        if (hub == null) return null;
        for (int i = hub.Overlays.Count - 1; i >= 0; i--)
        {
            var o = hub.Overlays[i];
            if (o.Kind is not (OverlayKind.Interstitial or OverlayKind.Rewarded)) continue;
            var card = o.Node.GetComponentInChildren<AdCardView>();
            if (card?.closeButton is not { } close || !card.CloseShown) return Waiting("waiting for the ad's cross");
            return Counted(_hand.Tap(close, patience: 0.5f), () => AdsClosed++, "closing the ad");
        }
        return null;
    }

    private IEnumerable<bool>? ScreenMove(SceneNode screen)
    {
        if (screen.GetComponent<GDPRConsent>() != null) return TapWired(screen, "OnIAgreeButtonClicked", "agreeing to the note");
        if (screen.GetComponent<MainView>() != null) return MainMenuMove(screen);
        if (screen.GetComponent<CharacterSelectionView>() != null) return PatientMove(screen);
        if (screen.GetComponent<LevelSelectionView>() != null) return ChoiceMove(screen);
        if (screen.GetComponent<MiniGameView>() is { } room)
        {
            if (room is not (ChemicalView or VirusView or XrayView or EyeView)) return LeaveMove(screen);
            if (_visit == null || _visit.Room != screen.Name) _visit = Enter(screen.Name, (_navigation?.Scene.FindComponent<GameManager>()?.chosenCharacter) ?? 0);
            if (EndPopUp(room) is { ActiveInHierarchy: true })
            {
                if (!_visit.Finished) _scene.Log.Info($"autoplay: {_visit.Room} finished");
                _visit.Finished = true;
                return Waiting("watching the treatment end");
            }
            if (TutorialClose(screen) is { } cross) return Tap(cross, "closing the tutorial");
            return room switch
            {
                ChemicalView lab => LabMove(lab),
                VirusView germs => GermMove(germs),
                XrayView xray => XrayMove(xray),
                EyeView eyes => EyeMove(eyes),
                _ => null,
            };
        }
        return Waiting("on a screen it does not know");
    }

    /// <summary>The pop-up that says the treatment is over (the lab and the eyes have a good-job pop-up on the way).</summary>
    private static SceneNode? EndPopUp(MiniGameView room) => room switch
    {
        ChemicalView lab => lab.perfectPopUp,
        VirusView germs => germs.goodJobPopUp,
        XrayView xray => xray.goodJobPopUp,
        EyeView eyes => eyes.perfectPopUp,
        _ => null,
    };

    private SceneNode? TutorialClose(SceneNode screen) =>
        ScreenSight.Wired(screen, "OnCrossOfTutorialPressed").FirstOrDefault(_sight.Reachable);

    private void Mistake(string what)
    {
        MistakesMade++;
        if (_visit != null) _visit.MistakeMade = true;
        _scene.Log.Info($"autoplay: a mistake on purpose: {what}");
    }

    // ----- moves -----

    private IEnumerable<bool>? TapWired(SceneNode screen, string operation, string doing, int? argument = null)
    {
        var button = ScreenSight.Wired(screen, operation, argument).FirstOrDefault(_sight.Reachable);
        return button != null ? Tap(button, doing) : Waiting(doing);
    }

    private IEnumerable<bool> Tap(SceneNode node, string doing)
    {
        _doing = doing;
        return _hand.Tap(node);
    }

    private IEnumerable<bool>? Waiting(string doing)
    {
        _doing = doing;
        return null;
    }

    private IEnumerable<bool> Counted(IEnumerable<bool> move, Action onSuccess, string doing)
    {
        _doing = doing;
        foreach (var f in move) yield return f;
        if (_hand.Succeeded) onSuccess();
    }
}
