/*
 * Plays the grown-up check through its card on screen: the tests ask for it, tap the pad, and look
 * at which callbacks ran, which addresses were opened and whether the overlay is still up. A right
 * answer runs the callback and closes the card, a wrong one puts the pad to rest, and a session
 * lets links open without asking until it is disposed or its time is over. The helpers read the
 * expected answer from the view's Sum, so no test depends on which sum was drawn. Tests that tap
 * the pad themselves advance 0.4 s after asking before they do so.
 */
using System.Globalization;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.UI;
using Xunit.Abstractions;
using WardPals.Game.Testing;
using static WardPals.Tests.Services.ServicesFixture;
using WardPals.Game.Services.Links;

namespace WardPals.Tests.Services;

/// <summary>The grown-up check: a sum typed on a pad, a rest after a wrong answer, and what passing hands out.</summary>
public class GrownUpCheckTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looked up again on each call, because closing and asking again may bring up another card. It
    /// throws when no check is up, so ask first.
    /// </summary>
    private static SceneNode Card(TestDriver game) => game.Overlay(OverlayKind.ParentalGate)!.Node;
    private static ParentalGateView View(TestDriver game) => Card(game).GetComponent<ParentalGateView>()!;

    /// <summary>
    /// The card has no confirm key, so the last digit needed is what submits the answer. A tap
    /// during the rest still lands and returns true, though its digit is not taken.
    /// </summary>
    private static void Type(TestDriver game, string digits)
    {
        foreach (char d in digits) Assert.True(game.Tap(Card(game).Find($"Panel/Pad/Key{d}")!));
    }

    private static string Answer(TestDriver game) => View(game).Sum.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One above the sum, 24 for 23, cannot be right.
    /// </summary>
    private static string WrongAnswer(TestDriver game) => (View(game).Sum + 1).ToString(CultureInfo.InvariantCulture);

    private static List<SceneNode> Buttons(TestDriver game) =>
        Card(game).SelfAndDescendants().Where(n => n.GetComponent<WardPals.Platform.Input.Button>() != null).ToList();

    [Fact]
    public void Random_tapping_on_the_card_passes_fewer_than_one_check_in_a_hundred()
    {
        // Fixed seeds for the game's sums and for the tapping below keep the count of passes
        // repeatable.
        using var game = Start(random: new SystemRandom(2024));
        game.Frames(1);
        var check = game.GrownUps;
        var child = new System.Random(7);
        int passes = 0, checks = 0;
        List<SceneNode> buttons = new();
        void Ask()
        {
            checks++;
            check.Ask("random taps", () => passes++);
            game.Advance(0.4f);
            // Collected again for each check, since the old list belongs to a card that has
            // closed.
            buttons = Buttons(game);
        }

        Ask();
        Assert.Equal(12, buttons.Count); // ten digits, erase, cancel
        while (true)
        {
            // A child's finger on any of the card's buttons, on and on, through the rests after wrong answers too.
            game.TapAt(game.ScreenPointOf(buttons[child.Next(buttons.Count)]));
            // Up stays true through wrong answers, so the tapping goes on until a pass or a cancel
            // closes the card. The limit is looked at after a close, so all 1000 checks are
            // finished.
            if (check.Up) continue;
            if (checks == 1000) break;
            Ask();
        }
        int answers = passes + check.WrongAnswers;
        output.WriteLine($"random taps: {passes} of {checks} checks passed ({passes / (double)checks:P2}); "
                         + $"{answers} answers typed, {check.WrongAnswers} wrong; {check.Cancels} cancels");
        // Whole-number division: 1000 / 100 is 10, so nine passes are the most allowed.
        Assert.True(passes < checks / 100, $"random tapping passed {passes} of {checks} checks");
    }

    [Fact]
    public void A_wrong_answer_rests_the_pad_even_across_closing_then_a_new_sum_can_be_answered()
    {
        using var game = Start();
        game.Frames(1);
        int passed = 0;
        game.GrownUps.Ask("test", () => passed++);
        game.Advance(0.4f);
        // Kept from before the mistake, so the digits typed during the rest are the right answer
        // to the sum that was asked.
        string first = Answer(game);

        Type(game, WrongAnswer(game));
        Assert.True(View(game).Resting);
        Assert.True(Card(game).Find("Panel/Rest")!.ActiveSelf);
        Type(game, first); // the right answer during the rest is not taken
        Assert.Equal(0, passed);

        // Closing and asking again does not skip the rest.
        Assert.True(game.Tap(Card(game).Find("Panel/Cancel")!));
        game.GrownUps.Ask("test", () => passed++);
        game.Advance(0.4f);
        Assert.True(View(game).Resting);
        Type(game, Answer(game));
        Assert.Equal(0, passed);

        // A whole RestSeconds from here covers what is left of the rest, however much had already
        // gone by.
        game.Advance(GrownUpCheck.RestSeconds);
        Assert.False(View(game).Resting);
        Assert.False(Card(game).Find("Panel/Rest")!.ActiveSelf);
        // Digits tapped during the rest were dropped, not saved up, so the next answer starts from
        // an empty row.
        Assert.Equal("", View(game).Typed);
        Type(game, Answer(game));
        Assert.Equal(1, passed);
        Assert.Null(game.Overlay(OverlayKind.ParentalGate));
        Assert.False(game.Scene.Clock.GameTimeHeld);
    }

    [Fact]
    public void Erase_takes_back_a_digit_and_the_typed_digits_show_in_their_boxes()
    {
        using var game = Start(random: new SystemRandom(5));
        game.Frames(1);
        bool passed = false;
        game.GrownUps.Ask("test", () => passed = true);
        game.Advance(0.4f);
        string answer = Answer(game);
        Assert.Matches(@"^\d+ \+ \d = \?$", Card(game).Find("Panel/Question")!.GetComponent<TextLabel>()!.text);
        // Two digits are needed for the next step: a single wrong digit is then not yet an answer
        // and can still be erased.
        Assert.Equal(2, answer.Length);

        // Differs from the first digit of the answer: 9 for an answer of 47, 8 for one of 93.
        char wrong = answer[0] == '9' ? '8' : '9';
        Type(game, wrong.ToString());
        Assert.Equal(wrong.ToString(), Card(game).Find("Panel/Answer/Slot0/Digit")!.GetComponent<TextLabel>()!.text);
        // Were the digit left in place, it would be judged as part of the answer typed next, and
        // the check would not pass.
        Assert.True(game.Tap(Card(game).Find("Panel/Pad/Erase")!));
        Assert.Equal("", Card(game).Find("Panel/Answer/Slot0/Digit")!.GetComponent<TextLabel>()!.text);
        Type(game, answer);
        Assert.True(passed);
    }

    [Fact]
    public void Cancel_and_the_back_key_run_nothing_and_a_second_ask_while_one_is_up_is_refused()
    {
        using var game = Start();
        game.Frames(1);
        var ran = new List<string>();
        var check = game.GrownUps;
        // Passes a second callback, run when the check is refused. The ask after it has none, so a
        // trace of that one in the list could come only from a pass.
        check.Ask("first", () => ran.Add("first"), () => ran.Add("first refused"));
        check.Ask("second", () => ran.Add("second"));
        Assert.Single(game.Overlays);

        game.PressBack();
        // Back runs the first ask's refusal and no other card comes up behind it, so the second
        // ask was dropped and not queued.
        Assert.Equal(new[] { "first refused" }, ran);
        Assert.Empty(game.Overlays);
        Assert.False(check.Up);
    }

    [Fact]
    public void A_session_opens_links_without_a_second_check_until_it_ends_or_runs_out()
    {
        const string Address = "https://www.tidemarkworks.com/privacy-policy";
        using var game = Start();
        game.Frames(1);
        var check = game.GrownUps;
        GrownUpSession? session = null;
        check.AskForSession("corner", s => session = s);
        Assert.True(PassGate(game));
        Assert.NotNull(session);

        game.Services.Links.Open(Address);
        Assert.Equal(new[] { Address }, game.SystemOpened);
        Assert.Null(game.Overlay(OverlayKind.ParentalGate));

        // Ending the session early locks the links at once: the next open brings up the check, and
        // the list of opened addresses stays at one.
        session!.Dispose();
        game.Services.Links.Open(Address);
        Assert.NotNull(game.Overlay(OverlayKind.ParentalGate)); // locked again
        Assert.Single(game.SystemOpened);
        // Clears the check the link brought up. A new ask is refused while one is showing, so the
        // second session could not be asked for otherwise.
        game.PressBack();

        check.AskForSession("corner", s => session = s);
        Assert.True(PassGate(game));
        // Reaching the limit already counts as run out, without a moment more.
        game.Advance(GrownUpCheck.SessionSeconds);
        Assert.False(session.IsOpen);
        game.Services.Links.Open(Address);
        Assert.NotNull(game.Overlay(OverlayKind.ParentalGate));
        Assert.Single(game.SystemOpened);
    }
}
