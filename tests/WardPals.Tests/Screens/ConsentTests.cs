/*
 * Starts the whole game with different stored consent values and checks which screen it reaches
 * and how often advertising was started. The rule throughout is that advertising starts only once
 * consent is exactly 1, either read from the preferences or given by tapping Agree. Until then the
 * game stays on the GDPR screen, whose overlay hides the dialog while the stored value is being
 * looked at.
 */
using WardPals.Game.Shell;

namespace WardPals.Tests.Screens;

public class ConsentTests
{
    [Fact]
    public void A_first_run_waits_on_the_dialog_and_starts_advertising_only_on_agree()
    {
        using var game = GameFixture.Start();
        Assert.Equal("GDPR", game.Screen());
        Assert.False(game.Find("GDPR/Overlay").ActiveSelf);
        // Five seconds without a tap must not count as an answer: the dialog has no timeout that
        // leads to the menu.
        game.Advance(5f);
        Assert.Equal("GDPR", game.Screen());
        Assert.Equal(0, game.AdInitialisations());

        Assert.True(game.Tap("GDPR/Dialog/Agree"));
        game.Advance(0.2f);
        Assert.Equal("MainMenu", game.Screen());
        Assert.Equal(1, game.AdInitialisations());
        Assert.Contains("ButtonClick", game.Audio.PlayedPaths);

        // saved at once: a fresh store on the same folder reads it back
        var reread = new WardPals.Platform.Storage.PreferenceStore(game.Preferences.Folder, new WardPals.Platform.Diagnostics.Log());
        Assert.Equal(1, reread.GetInt(GameConstants.GDPR));
    }

    [Fact]
    public void A_later_run_shows_only_the_overlay_then_passes_to_the_menu_with_advertising_started()
    {
        using var game = GameFixture.Start(storedConsent: 1, random: null);
        Assert.Equal("MainMenu", game.Screen());
        Assert.Equal(1, game.AdInitialisations());
        // The consent screen stays on the navigation stack along with the menu; it is not
        // replaced.
        Assert.Equal(new[] { GameScene.MAINMENU, GameScene.GDPR }, game.Navigation().navigationStack.ToArray());
    }

    /// <summary>
    /// Consent is a comparison with 1, not a test for non-zero, which 2 and -1 would pass. An
    /// absent key also reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_value_other_than_one_is_no_consent(int stored)
    {
        using var game = GameFixture.Start(stored);
        Assert.Equal("GDPR", game.Screen());
        Assert.False(game.Find("GDPR/Overlay").ActiveSelf);
        Assert.Equal(0, game.AdInitialisations());
    }

    [Fact]
    public void The_overlay_covers_the_dialog_while_the_screen_decides()
    {
        using var game = GameFixture.Start();
        // a fresh consent screen, before its set-up has run
        game.Navigation().ReplaceScene(GameScene.GDPR);
        game.Frames(1);
        Assert.True(game.Find("GDPR/Overlay").ActiveSelf);
        // The tap reports false because the active overlay lies over the button, so nobody can
        // agree before the screen has decided.
        Assert.False(game.Tap("GDPR/Dialog/Agree"));
        game.Advance(0.15f);
        Assert.False(game.Find("GDPR/Overlay").ActiveSelf);
    }

    [Fact]
    public void The_note_tells_parents_no_advertising_id_is_used_and_its_privacy_link_waits_for_a_grown_up()
    {
        using var game = GameFixture.Start();
        string note = game.Find("GDPR/Dialog/Body").GetComponent<WardPals.Platform.UI.TextLabel>()!.text;
        Assert.Contains("no advertising ID", note);
        Assert.DoesNotContain("may use", note);

        // The tap itself succeeds but opens nothing; the address is handed to the system only
        // after the grown-up gate has been passed.
        Assert.True(game.Tap("GDPR/Dialog/Privacy"));
        Assert.Empty(game.SystemOpened);
        Assert.True(WardPals.Tests.Services.ServicesFixture.PassGate(game));
        Assert.Equal(new[] { "https://www.tidemarkworks.com/privacy-policy" }, game.SystemOpened);
        game.Advance(0.2f);
        Assert.Equal("GDPR", game.Screen()); // reading the policy is no agreement
        Assert.Equal(0, game.Preferences.GetInt(GameConstants.GDPR));
        Assert.Equal(0, game.AdInitialisations());
    }
}
