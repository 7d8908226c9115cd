using System.Globalization;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Scene;
using WardPals.Platform.UI;

namespace WardPals.Platform.Services;

/// <summary>
/// The grown-up check before anything leaves the game: a sum of two numbers with three answers to pick from, and a
/// cancel button. The right answer passes; a wrong one, or cancel, closes the check and nothing opens.
/// </summary>
public sealed class ParentalGateView : Component
{
    public SceneNode? panel;
    public TextLabel? question;
    public TextLabel[]? answerLabels;

    private Action<bool>? _done;
    private float _elapsed;

    public int Correct { get; private set; } = -1;
    public int[] Answers { get; private set; } = Array.Empty<int>();

    /// <summary>Draws a sum a small child cannot yet do at a glance (both numbers 6 to 9) and where its answer sits.</summary>
    public void Ask(IRandom random, Action<bool> done)
    {
        _done = done;
        int a = random.Range(6, 10), b = random.Range(6, 10);
        int sum = a + b;
        int slots = answerLabels?.Length ?? 0;
        Answers = new int[slots];
        Correct = slots == 0 ? -1 : random.Range(0, slots);
        // Wrong answers a little either side, drawn too, so the right one is not always the middle one.
        var offsets = new List<int> { -3, -2, -1, 1, 2, 3 };
        for (int i = 0; i < slots; i++)
        {
            if (i == Correct) { Answers[i] = sum; continue; }
            int pick = random.Range(0, offsets.Count);
            Answers[i] = sum + offsets[pick];
            offsets.RemoveAt(pick);
        }
        if (question != null) question.text = string.Create(CultureInfo.InvariantCulture, $"{a} + {b} = ?");
        for (int i = 0; i < slots; i++)
            if (answerLabels![i] != null) answerLabels[i].text = Answers[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An answer button, by its place.</summary>
    public void OnAnswer(int index) => Finish(index == Correct && Correct >= 0);

    public void OnCancel() => Finish(false);

    protected internal override void OnCreate() => Pop();

    protected internal override void OnUpdate()
    {
        if (_elapsed > 0.5f) return;
        _elapsed += Scene.Clock.RealDeltaTime;
        Pop();
    }

    // Starts small in its first frame too, so nothing is drawn (or tapped) at full size before the pop.
    private void Pop()
    {
        if (panel == null) return;
        float k = 0.6f + 0.4f * HouseAds.Arrive(_elapsed, 0.35f);
        panel.LocalScale = new System.Numerics.Vector3(k, k, 1f);
    }

    private void Finish(bool passed)
    {
        var done = _done;
        _done = null;
        done?.Invoke(passed);
    }
}
