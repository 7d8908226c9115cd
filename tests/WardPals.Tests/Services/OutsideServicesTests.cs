/*
 * Covers the joints between the game and the services plugged into its host: a start with empty
 * slots, a service swapped in by a test, work handed to the Hub, and overlays that take over the
 * back key and the touch. Apart from the refused start, the games come from ServicesFixture and
 * are stepped by hand, so posted work, timers and key presses take effect as frames go by. The
 * tests that show an ad initialize the AdManager, choose AdMob and advance 2 s, in that order,
 * before asking for it.
 */
using WardPals.Game.Services;
using WardPals.Tests.Screens;
using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Platform.Services;
using WardPals.Game.Services.Simulated;
using WardPals.Game.Services.Links;
using WardPals.Game.Testing;
using WardPals.Game.Services.Local;

namespace WardPals.Tests.Services;

public class OutsideServicesTests
{
    [Fact]
    public void Starting_with_an_empty_slot_is_refused_naming_every_empty_one()
    {
        var options = new HostOptions { ContentRoot = ContentRoot.Locate(), ValidateAllTemplates = false, DataFolder = Path.GetTempPath() };
        // Five slots are filled here, which leaves AdMob and Quit. A slot added to the host or
        // filled here changes the names expected below.
        options.Services.UnityAds = new SimulatedUnityAds();
        options.Services.RemoteConfig = new HttpRemoteConfigService(Path.GetTempPath());
        options.Services.Analytics = new JsonLinesAnalytics(Path.Combine(Path.GetTempPath(), "unused.jsonl"));
        options.Services.Android = new IntentShareBridge(new RecordingClipboard());
        options.Services.Links = new LinkOpener(new RecordingUrlOpener());

        var e = Assert.Throws<MissingServiceException>(() => GameHost.Start(options));
        Assert.Equal(new[] { "AdMob", "Quit" }, e.Missing);
        Assert.Contains("AdMob, Quit", e.Message);
    }

    [Fact]
    public void A_test_can_put_its_own_service_in_a_slot_and_the_game_uses_it()
    {
        var mine = new RecordingUrlOpener();
        using var game = ServicesFixture.Start(s => s.Links = new LinkOpener(mine));
        game.Frames(1);
        game.Services.Links.Open("https://example.org/");
        // The link waits behind the grown-up check, so the recorder gets its address once this has
        // passed.
        ServicesFixture.PassGate(game);
        Assert.Equal(new[] { "https://example.org/" }, mine.Urls);
    }
}

public class ServiceOverlaysTests
{
    [Fact]
    public async Task A_result_posted_from_another_thread_reaches_the_game_on_its_thread_in_the_next_frame()
    {
        using var game = ServicesFixture.Start();
        game.Frames(1);
        // No managed thread has the id -1, so it stands for a callback that has not run yet.
        int ranOn = -1;
        await Task.Run(() =>
        {
            game.Services.Hub.Post(() => ranOn = Environment.CurrentManagedThreadId);
        });
        Assert.Equal(-1, ranOn);
        // Read after the await, because the test may resume on another thread than it began on,
        // and the frame below runs on the one it has now.
        int main = Environment.CurrentManagedThreadId; // whoever steps the frames is the game's thread
        game.Frames(1);
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void Real_time_timers_run_while_game_time_is_held_and_in_the_order_they_fall_due()
    {
        using var game = ServicesFixture.Start();
        game.Frames(1);
        var order = new List<string>();
        game.Scene.Clock.TimeScale = 0f;
        // Asked out of order on purpose: at 0.3 s the two due at 0.2 s have run, in the order they
        // were asked, and at 0.6 s the one due at 0.5 s has followed.
        game.Services.Hub.After(0.5f, () => order.Add("late"));
        game.Services.Hub.After(0.2f, () => order.Add("early"));
        game.Services.Hub.After(0.2f, () => order.Add("early, asked second"));
        game.Advance(0.3f);
        Assert.Equal(new[] { "early", "early, asked second" }, order);
        game.Advance(0.3f);
        Assert.Equal("late", order[^1]);
    }

    [Fact]
    public void Under_a_full_screen_overlay_the_back_key_never_reaches_the_screen()
    {
        using var game = ServicesFixture.Start();
        game.Frames(1);
        game.Manager<AdManager>()!.Initialize();
        game.Manager<AdManager>()!.adMediationInterstitial = "AdMob";
        game.Advance(2f);
        game.Manager<AdManager>()!.ShowInterstitial();

        game.Scene.Input.BackKey();
        game.Frames(1);
        Assert.False(game.Scene.Input.BackKeyDown);
        Assert.NotNull(game.Overlay(OverlayKind.Interstitial)); // not closable yet: nothing happens

        // By now the ad may be closed, and the same key does it. The press is used up by that, so
        // the screen still does not hear it.
        game.Advance(2.1f);
        game.Scene.Input.BackKey();
        game.Frames(1);
        Assert.False(game.Scene.Input.BackKeyDown);
        Assert.Null(game.Overlay(OverlayKind.Interstitial));

        game.Services.Links.Open("https://example.org/");
        game.Scene.Input.BackKey();
        game.Frames(1);
        Assert.Empty(game.Overlays); // the check is cancelled
        Assert.Empty(game.SystemOpened);

        // The counterpart of the checks above: without it, their false results would also fit an
        // input that never reports the key.
        game.Scene.Input.BackKey();
        game.Frames(1);
        Assert.True(game.Scene.Input.BackKeyDown); // nothing up: the screen hears it again
    }
}

/// <summary>A draggable widget that counts what it hears.</summary>
public sealed class CountingDrag : WardPals.Platform.SceneTree.Component, WardPals.Platform.Input.IDragHandler
{
    /// <summary>
    /// Counts, not flags, so a drag ended twice shows up as 2.
    /// </summary>
    public int Begins, Moves, Ends;
    public void OnDragBegin() => Begins++;
    public void OnDrag() => Moves++;
    public void OnDragEnd() => Ends++;
}

public class OverlayTouchTests
{
    [Fact]
    public void A_full_screen_ad_that_comes_up_mid_drag_ends_the_drag_and_the_rest_of_the_touch_is_ignored()
    {
        using var game = ServicesFixture.Start();
        game.Frames(1);
        var tool = new WardPals.Platform.SceneTree.SceneNode("Tool") { Size = new System.Numerics.Vector2(2f, 2f) };
        tool.AddComponent(new WardPals.Platform.UI.Image { sprite = game.Scene.Resources.GetSprite("Ads/Close") });
        var drag = tool.AddComponent<CountingDrag>();
        game.Scene.AddRoot(tool);
        game.Manager<AdManager>()!.Initialize();
        game.Manager<AdManager>()!.adMediationInterstitial = "AdMob";
        game.Advance(2f);

        // The finger stays down, so the ad comes up in the middle of the drag.
        game.DragTo(tool, new System.Numerics.Vector3(1f, 0f, 0f), steps: 5, release: false);
        Assert.Equal((1, 0), (drag.Begins, drag.Ends));
        int moves = drag.Moves;
        game.Manager<AdManager>()!.ShowInterstitial();
        // No frame is stepped in between, so the drag has to end within ShowInterstitial itself.
        Assert.Equal(1, drag.Ends);

        // The rest of the same touch, a move and a release, with a frame after each to take it in.
        // Neither may reach the widget: Moves stays at the count taken before the ad, and Ends
        // stays at 1.
        game.Scene.Input.PointerMove(new System.Numerics.Vector2(1500, 500));
        game.Frames(1);
        game.Scene.Input.PointerUp(new System.Numerics.Vector2(1500, 500));
        game.Frames(1);
        Assert.Equal((moves, 1), (drag.Moves, drag.Ends));
        // The stray release does not close the ad either.
        Assert.NotNull(game.Overlay(OverlayKind.Interstitial));
    }
}
