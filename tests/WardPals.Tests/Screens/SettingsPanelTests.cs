/*
 * Checks the settings panel of the selection screens: the Settings button moves Music, Sound and
 * Home out from a shared origin and back, and the Music and Sound buttons switch their setting and
 * show an Off indicator. Because the buttons move over time, the tests advance the game before
 * comparing positions. The settings outlast the screen, and the next screen's panel takes them
 * over in its set-up.
 */
using WardPals.Game.Kit;
using System.Numerics;

namespace WardPals.Tests.Screens;

public class SettingsPanelTests
{
    [Fact]
    public void Settings_fans_the_three_out_and_folds_them_back_exactly_to_the_origin()
    {
        using var game = GameFixture.AtCharacterSelection();
        var music = game.Find("CharacterSelection/SettingsPanel/Music");
        var home = game.Find("CharacterSelection/SettingsPanel/Home");
        Assert.True(game.Tap("CharacterSelection/SettingsPanel/Settings"));
        game.Advance(0.2f);
        // The button and its end point are separate nodes, so they are compared in world space, to
        // three decimals.
        Assert.Equal(game.Find("CharacterSelection/SettingsPanel/MusicEndPoint").WorldPosition.Y, music.WorldPosition.Y, 3);
        Assert.Equal(game.Find("CharacterSelection/SettingsPanel/HomeEndPoint").WorldPosition.Y, home.WorldPosition.Y, 3);

        Assert.True(game.Tap("CharacterSelection/SettingsPanel/Settings"));
        game.Advance(0.2f);
        // No tolerance here: even a small remainder after folding would fail.
        Assert.Equal(Vector3.Zero, music.LocalPosition);
        Assert.Equal(Vector3.Zero, home.LocalPosition);
        Assert.Equal(Vector3.Zero, game.Find("CharacterSelection/SettingsPanel/Sound").LocalPosition);

        // A third tap shows that the panel can open again after a full round.
        Assert.True(game.Tap("CharacterSelection/SettingsPanel/Settings"));
        game.Advance(0.2f);
        Assert.NotEqual(Vector3.Zero, music.LocalPosition);
    }

    [Fact]
    public void A_click_while_opening_starts_closing()
    {
        using var game = GameFixture.AtCharacterSelection();
        var music = game.Find("CharacterSelection/SettingsPanel/Music");
        Assert.True(game.Tap("CharacterSelection/SettingsPanel/Settings"));
        game.Frames(2); // a few frames into the 0.15 s opening: the music button has left its origin
        Assert.NotEqual(Vector3.Zero, music.LocalPosition);
        // Goes straight to the handler, so the test does not depend on hitting a button in
        // mid-animation.
        game.Component<WardPals.Game.Screens.CharacterSelectionView>("CharacterSelection").OnSettingsClicked();
        // Twice the 0.15 s opening time, so the fold has room to finish.
        game.Advance(0.3f);
        Assert.Equal(Vector3.Zero, music.LocalPosition);
    }

    [Fact]
    public void Music_off_carries_into_the_next_screen_and_sound_off_silences_the_click()
    {
        using var game = GameFixture.AtCharacterSelection();
        Assert.True(game.Tap("CharacterSelection/SettingsPanel/Settings"));
        game.Advance(0.3f);
        Assert.True(game.Tap("CharacterSelection/SettingsPanel/Music"));
        Assert.True(game.Find("CharacterSelection/SettingsPanel/Music/Off").ActiveSelf);
        Assert.False(game.Manager<SoundManager>()!.IsMusicEnabled());

        int clicks = game.Audio.CountOf("ButtonClick");
        Assert.True(game.Tap("CharacterSelection/SettingsPanel/Sound"));
        // The sound is already off when the click would play, so the tap that mutes is itself
        // silent.
        Assert.Equal(clicks, game.Audio.CountOf("ButtonClick"));
        Assert.True(game.Find("CharacterSelection/SettingsPanel/Sound/Off").ActiveSelf);

        Assert.True(game.Tap("CharacterSelection/BoyButton"));
        // The new screen exists after 0.05 s but its panel still looks as its template has it; 0.1
        // s later the set-up has applied the stored settings.
        game.Advance(0.05f);
        Assert.False(game.Find("LevelSelection/SettingsPanel/Music/Off").ActiveSelf); // not before the set-up
        game.Advance(0.1f);
        Assert.True(game.Find("LevelSelection/SettingsPanel/Music/Off").ActiveSelf);
        Assert.True(game.Find("LevelSelection/SettingsPanel/Sound/Off").ActiveSelf);

        // sound back on: the click is heard, and the indicator goes
        Assert.True(game.Tap("LevelSelection/SettingsPanel/Settings"));
        game.Advance(0.3f);
        clicks = game.Audio.CountOf("ButtonClick");
        // The tap is aimed at the indicator, which must act as the button under it does. Sound
        // comes on before the click plays, so this tap is heard.
        Assert.True(game.Tap("LevelSelection/SettingsPanel/Sound/Off"));
        Assert.Equal(clicks + 1, game.Audio.CountOf("ButtonClick"));
        Assert.False(game.Find("LevelSelection/SettingsPanel/Sound/Off").ActiveSelf);
        Assert.True(game.Tap("LevelSelection/SettingsPanel/Music/Off"));
        Assert.True(game.Manager<SoundManager>()!.IsMusicEnabled());
    }
}
