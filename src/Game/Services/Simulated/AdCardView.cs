using System.Numerics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.UI;

namespace WardPals.Game.Services.Simulated;

/// <summary>
/// A full-screen house ad: a card that pops in over a dimmed screen, its close button appearing after a moment.
/// A rewarded card counts down first; closing it before the count ends forgoes the reward. Runs on real time.
/// </summary>
public sealed class AdCardView : Component, IOverlayBackKey
{
    public SceneNode? card;
    public Image? picture;
    public TextLabel? caption;
    public SceneNode? marks;
    public Sprite[]? pictures;
    public string[]? captions;
    public SceneNode? closeButton;
    public SceneNode? countdown;
    public TextLabel? countdownText;
    public SceneNode? rewardBadge;
    /// <summary>Seconds before the close button appears (never more than 5).</summary>
    public float closeAfter = 2f;
    /// <summary>Seconds a rewarded card must stay up to earn its reward.</summary>
    public float rewardSeconds = 5f;

    private Action? _onRewardEarned;
    private Action<bool>? _onClosed;
    private float _elapsed;
    private bool _closed;

    public string Network { get; private set; } = "";
    public bool Rewarded { get; private set; }
    public bool RewardEarned { get; private set; }
    public bool CloseShown => closeButton is { ActiveSelf: true };

    protected override void OnCreate()
    {
        closeButton?.SetActive(false);
        rewardBadge?.SetActive(false);
        countdown?.SetActive(false);
        Pop();
    }

    /// <summary>Fills the card and says whom to tell: the reward when the count ends, and the close (true when the ad ran its course).</summary>
    public void Present(string network, int houseAd, bool rewarded, Action? onRewardEarned, Action<bool> onClosed)
    {
        Network = network;
        Rewarded = rewarded;
        _onRewardEarned = onRewardEarned;
        _onClosed = onClosed;
        HouseAds.Fill(picture, caption, pictures, captions, houseAd);
        HouseAds.ShowMark(marks, network);
        countdown?.SetActive(rewarded);
        ShowCount();
    }

    protected override void OnUpdate()
    {
        if (_closed) return;
        _elapsed += Scene.Clock.RealDeltaTime;
        Pop();
        if (!CloseShown && _elapsed >= Math.Min(closeAfter, 5f)) closeButton?.SetActive(true);
        if (Rewarded && !RewardEarned)
        {
            ShowCount();
            if (_elapsed >= rewardSeconds)
            {
                RewardEarned = true;
                countdown?.SetActive(false);
                rewardBadge?.SetActive(true);
                _onRewardEarned?.Invoke();
            }
        }
    }

    /// <summary>The close button.</summary>
    /// <summary>The back key closes the ad once its close button shows; before that it does nothing.</summary>
    public void OnBackKey()
    {
        if (CloseShown) OnCloseClicked();
    }

    public void OnCloseClicked()
    {
        if (_closed) return;
        _closed = true;
        _onClosed?.Invoke(!Rewarded || RewardEarned);
    }

    private void ShowCount()
    {
        if (countdownText != null) countdownText.text = Math.Max(1, (int)MathF.Ceiling(rewardSeconds - _elapsed)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Pop()
    {
        if (card == null || _elapsed > 0.5f) return;
        float k = 0.6f + 0.4f * OverlayMotion.Arrive(_elapsed, 0.35f);
        card.LocalScale = new Vector3(k, k, 1f);
    }
}
