using System.Globalization;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

using WardPals.Platform.Services;

namespace WardPals.Game.Services.Links;

/// <summary>
/// The grown-up check's card: a sum whose two-digit answer is typed on a number pad. Two digits make an answer; the
/// right one passes. A wrong one dims the pad for a few seconds and then asks a new sum, so tapping at random gets
/// through well under once in a hundred tries and cannot be hurried. Cancel (or the back key) always leaves.
/// </summary>
public sealed class ParentalGateView : Component, IOverlayBackKey
{
    public const int AnswerDigits = 2;

    public SceneNode? panel;
    public TextLabel? question;
    /// <summary>The boxes the typed digits show in, left to right.</summary>
    public TextLabel[]? digitLabels;
    /// <summary>The pad's keys, dimmed while the check rests.</summary>
    public Image[]? keys;
    /// <summary>Shown while the check rests after a wrong answer.</summary>
    public SceneNode? restNote;

    private static readonly ColorF Dimmed = new(1f, 1f, 1f, 0.4f);

    private IRandom? _random;
    private Action<bool>? _done;
    private Action? _wrong;
    private Func<double>? _restUntil;
    private string _typed = "";
    private bool _resting;
    private float _elapsed;

    public int Sum { get; private set; } = -1;
    public string Typed => _typed;
    public bool Resting => _resting;

    /// <summary>
    /// Shows a new sum. <paramref name="restUntil"/> gives the real time before which no answer is taken (the rest
    /// after a wrong answer outlives the card, so closing and opening it again does not skip the rest);
    /// <paramref name="wrong"/> hears each wrong answer; <paramref name="done"/> hears the end, once.
    /// </summary>
    public void Ask(IRandom random, Func<double> restUntil, Action wrong, Action<bool> done)
    {
        _random = random;
        _restUntil = restUntil;
        _wrong = wrong;
        _done = done;
        NewSum();
        ApplyRest(Scene.Clock.RealTime < restUntil());
    }

    /// <summary>A key of the pad, by its digit.</summary>
    public void OnDigit(int digit)
    {
        if (_done == null || _resting || digit is < 0 or > 9 || _typed.Length >= AnswerDigits) return;
        _typed += (char)('0' + digit);
        ShowTyped();
        if (_typed.Length < AnswerDigits) return;
        if (int.Parse(_typed, CultureInfo.InvariantCulture) == Sum) { Finish(true); return; }
        _wrong?.Invoke();
        UpdateRest();
    }

    public void OnErase()
    {
        if (_done == null || _resting || _typed.Length == 0) return;
        _typed = _typed[..^1];
        ShowTyped();
    }

    public void OnCancel() => Finish(false);

    public void OnBackKey() => OnCancel();

    protected override void OnCreate() => Pop();

    protected override void OnUpdate()
    {
        if (_elapsed <= 0.5f)
        {
            _elapsed += Scene.Clock.RealDeltaTime;
            Pop();
        }
        if (_resting) UpdateRest();
    }

    private void NewSum()
    {
        // A two-digit number and a one-digit one: quick for a grown-up, out of reach for a small child, and never a
        // round ten, so the answer always has two digits that both matter.
        int a = _random!.Range(11, 40), b = _random.Range(3, 10);
        if (a % 10 == 0) a++;
        Sum = a + b;
        if (question != null) question.text = string.Create(CultureInfo.InvariantCulture, $"{a} + {b} = ?");
        _typed = "";
        ShowTyped();
    }

    private void UpdateRest()
    {
        bool resting = _restUntil != null && Scene.Clock.RealTime < _restUntil();
        if (resting != _resting) ApplyRest(resting);
    }

    private void ApplyRest(bool resting)
    {
        _resting = resting;
        restNote?.SetActive(resting);
        if (keys != null)
            foreach (var k in keys)
                if (k != null) k.color = resting ? Dimmed : ColorF.White;
        // The wrong answer stays in view while the pad rests; then a fresh sum.
        if (!resting && _typed.Length > 0) NewSum();
    }

    private void ShowTyped()
    {
        if (digitLabels == null) return;
        for (int i = 0; i < digitLabels.Length; i++)
            if (digitLabels[i] != null) digitLabels[i].text = i < _typed.Length ? _typed[i].ToString() : "";
    }

    // Starts small in its first frame too, so nothing is drawn (or tapped) at full size before the pop.
    private void Pop()
    {
        if (panel == null) return;
        float k = 0.6f + 0.4f * OverlayMotion.Arrive(_elapsed, 0.35f);
        panel.LocalScale = new System.Numerics.Vector3(k, k, 1f);
    }

    private void Finish(bool passed)
    {
        var done = _done;
        _done = null;
        done?.Invoke(passed);
    }
}
