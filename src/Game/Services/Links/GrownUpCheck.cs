using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;

namespace WardPals.Game.Services.Links;

/// <summary>
/// The one grown-up check of the game, as a step any screen can take: ask, and run this only if a grown-up
/// answers. Cancelling runs nothing and leaves the game as it was. Only one check is up at a time; the rest after
/// a wrong answer belongs here, not to the card, so closing the card and opening it again does not skip it.
/// </summary>
public sealed class GrownUpCheck
{
    public const string Template = "Overlays/ParentalGate";
    /// <summary>How long the pad rests after a wrong answer, in real time (game time holds while the check is up).</summary>
    public const float RestSeconds = 3f;
    /// <summary>A grown-ups' session ends by itself after this long, so a tablet handed back to a child does not stay unlocked.</summary>
    public const float SessionSeconds = 120f;

    private readonly ServiceOverlays _hub;
    private readonly List<GrownUpSession> _sessions = new();
    private SceneNode? _card;
    private double _restUntil = double.NegativeInfinity;

    internal GrownUpCheck(ServiceOverlays hub) => _hub = hub;

    public bool Up => _card != null;
    public int Passes { get; private set; }
    public int WrongAnswers { get; private set; }
    public int Cancels { get; private set; }
    public bool Resting => _hub.RealTime < _restUntil;

    /// <summary>True while a session a grown-up opened is still open (see <see cref="AskForSession"/>).</summary>
    public bool SessionOpen
    {
        get
        {
            _sessions.RemoveAll(s => !s.IsOpen);
            return _sessions.Count > 0;
        }
    }

    /// <summary>Shows the check; <paramref name="passed"/> runs once, only when a grown-up answers it.</summary>
    public void Ask(string purpose, Action passed, Action? notPassed = null) =>
        Show(purpose, ok =>
        {
            if (ok) passed();
            else notPassed?.Invoke();
        });

    /// <summary>
    /// As <see cref="Ask"/>, but what passes is a session that stays open until its holder ends it (or
    /// <see cref="SessionSeconds"/> go by): the grown-ups' corner, whose links need no second check.
    /// </summary>
    public void AskForSession(string purpose, Action<GrownUpSession> passed, Action? notPassed = null) =>
        Show(purpose, ok =>
        {
            if (!ok) { notPassed?.Invoke(); return; }
            var session = new GrownUpSession(_hub, _hub.RealTime + SessionSeconds);
            _sessions.Add(session);
            passed(session);
        });

    private void Show(string purpose, Action<bool> done)
    {
        if (_card != null)
        {
            _hub.Log.Info($"grown-up check: already up; '{purpose}' not asked again");
            return;
        }
        _card = _hub.ShowOverlay(OverlayKind.ParentalGate, "GrownUpCheck", Template);
        var view = _card.GetComponent<ParentalGateView>();
        if (view == null)
        {
            // Without the card there is no passing: a child must never get through by accident.
            Close();
            _hub.Log.Error($"grown-up check: the card has no {nameof(ParentalGateView)}; '{purpose}' refused");
            done(false);
            return;
        }
        view.Ask(_hub.HostScene.Random, () => _restUntil, () =>
        {
            WrongAnswers++;
            _restUntil = _hub.RealTime + RestSeconds;
            _hub.Log.Info($"grown-up check: wrong answer for '{purpose}'; resting {RestSeconds:0} s");
        }, ok =>
        {
            Close();
            if (ok) Passes++;
            else Cancels++;
            _hub.Log.Info($"grown-up check: '{purpose}' {(ok ? "passed" : "cancelled")}");
            done(ok);
        });
    }

    private void Close()
    {
        if (_card != null) _hub.CloseOverlay(_card);
        _card = null;
    }
}

/// <summary>What a passed check hands out for a while: only <see cref="GrownUpCheck"/> makes one.</summary>
public sealed class GrownUpSession : IDisposable
{
    private readonly ServiceOverlays _hub;
    private readonly double _until;
    private bool _ended;

    internal GrownUpSession(ServiceOverlays hub, double until)
    {
        _hub = hub;
        _until = until;
    }

    public bool IsOpen => !_ended && _hub.RealTime < _until;

    public void Dispose() => _ended = true;
}
