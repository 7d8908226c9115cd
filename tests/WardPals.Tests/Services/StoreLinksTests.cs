using WardPals.Game.Services;
using WardPals.Platform.Services;
using static WardPals.Tests.Services.ServicesFixture;

namespace WardPals.Tests.Services;

/// <summary>The four ways out: addresses past the grown-up check, and sharing by the intent steps.</summary>
public class StoreLinksTests
{
    private const string GameAddress = "https://play.google.com/store/apps/details?id=com.tidemarkworks.wardpals";

    [Fact]
    public void Sharing_starts_a_send_intent_of_exactly_the_text_and_the_address_through_the_chooser()
    {
        using var game = Start();
        var links = OnScreen<StoreLinks>(game);
        game.Frames(1);

        links.ShareGame();

        var shared = Assert.Single(game.Shares);
        Assert.Equal("android.intent.action.SEND", shared.Action);
        Assert.Equal("text/plain", shared.Type);
        Assert.Equal("Share this game", shared.ChooserTitle);
        var extra = Assert.Single(shared.Extras); // no subject, nothing else
        Assert.Equal(("android.intent.extra.TEXT", "Check out this fun game\n" + GameAddress), (extra.Key, extra.Value));
        Assert.Equal("Check out this fun game\n" + GameAddress, game.Clipboard);
        Assert.NotNull(game.Overlay(OverlayKind.ShareToast));
        Assert.Contains("share: intent action=android.intent.action.SEND type=text/plain extras=[android.intent.extra.TEXT=\"Check out this fun game\\n"
            + GameAddress + "\"] chooser=\"Share this game\"", game.Log.Lines);
        Assert.False(game.Scene.Clock.GameTimeHeld); // the note covers nothing and stops nothing

        links.ShareGame(); // each tap is its own share
        Assert.Equal(2, game.Shares.Count);
        game.Advance(3f);
        Assert.Null(game.Overlay(OverlayKind.ShareToast));
    }

    public static TheoryData<string, string> Addresses => new()
    {
        { nameof(StoreLinks.OnRateUsClicked), GameAddress },
        { nameof(StoreLinks.OnMoreAppsClicked), "https://play.google.com/store/apps/dev?id=7310249856610384521" },
        { nameof(StoreLinks.OnPrivacyPolicyClicked), "https://www.tidemarkworks.com/privacy-policy" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_link_opens_its_address_only_once_a_grown_up_passes_the_check(string operation, string address)
    {
        using var game = Start();
        var links = OnScreen<StoreLinks>(game);
        game.Frames(1);

        typeof(StoreLinks).GetMethod(operation)!.Invoke(links, null);
        Assert.NotNull(game.Overlay(OverlayKind.ParentalGate));
        Assert.Empty(game.SystemOpened);
        Assert.True(game.Scene.Clock.GameTimeHeld);

        Assert.True(PassGate(game));
        Assert.Equal(new[] { address }, game.SystemOpened);
        Assert.Equal(new[] { address }, game.OpenedUrls);
        Assert.Empty(game.Overlays);
        Assert.False(game.Scene.Clock.GameTimeHeld);
    }

    [Theory]
    [InlineData("Panel/Cancel")]
    [InlineData("wrong answer")]
    public void Cancelling_or_a_wrong_answer_opens_nothing_and_leaves_the_game_as_it_was(string how)
    {
        using var game = Start();
        game.Frames(1);
        CrossPromotion.instance!.EnableCrossPromotion();
        game.Frames(1);
        double before = game.Scene.Clock.GameTime;

        game.Services.Links.Open(GameAddress);
        var gate = game.Overlay(OverlayKind.ParentalGate)!;
        var view = gate.Node.GetComponent<ParentalGateView>()!;
        Assert.False(game.Tap("Managers/CrossPromotion/Display/Corner/Icon")); // the check covers the screen
        Assert.Equal(before, game.Scene.Clock.GameTime);
        string button = how == "wrong answer" ? $"Panel/Answer{(view.Correct + 1) % 3}" : how;
        game.Advance(0.4f); // real time: the check pops in while game time holds
        Assert.Equal(before, game.Scene.Clock.GameTime);
        Assert.True(game.Tap(gate.Node.Find(button)!));

        Assert.Empty(game.SystemOpened);
        Assert.Empty(game.Overlays);
        game.Frames(1);
        Assert.True(game.Scene.Clock.GameTime > before);
        Assert.True(game.Tap("Managers/CrossPromotion/Display/Corner/Icon") && game.Overlay(OverlayKind.ParentalGate) != null);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.tidemarkworks.wardpals")]
    [InlineData("ftp://tidemarkworks.com/")]
    [InlineData("https://")]
    [InlineData("https://play.google.com/store apps")]
    [InlineData("--help")]
    [InlineData("")]
    public void An_address_that_is_not_http_or_https_is_refused_without_showing_the_check(string address)
    {
        using var game = Start();
        game.Frames(1);
        game.Services.Links.Open(address);
        Assert.Equal(new[] { address }, game.RefusedUrls);
        Assert.Empty(game.Overlays);
        Assert.Empty(game.SystemOpened);
    }

    [Fact]
    public void The_sum_has_one_right_answer_among_three_different_ones()
    {
        using var game = Start(random: new WardPals.Tests.Kit.ScriptedRandom(7, 9, 2));
        game.Frames(1);
        game.Services.Links.Open(GameAddress);
        var gate = game.Overlay(OverlayKind.ParentalGate)!;
        var view = gate.Node.GetComponent<ParentalGateView>()!;
        Assert.Equal("7 + 9 = ?", gate.Node.Find("Panel/Question")!.GetComponent<WardPals.Platform.UI.TextLabel>()!.text);
        Assert.Equal(2, view.Correct);
        Assert.Equal(16, view.Answers[2]);
        Assert.Equal(3, view.Answers.Distinct().Count());
        Assert.Equal(view.Answers.Select(a => a.ToString()),
            new[] { 0, 1, 2 }.Select(i => gate.Node.Find($"Panel/Answer{i}/Number")!.GetComponent<WardPals.Platform.UI.TextLabel>()!.text));
    }
}
