namespace WardPals.Tests.Screens;

/// <summary>
/// Every game a test starts writes a data folder; one left behind per game filled a developer's disk over a day
/// of test runs. A folder made for one run goes with it; a folder an earlier run left stays for the next.
/// </summary>
public class DataFolderCleanupTests
{
    [Fact]
    public void A_fresh_game_takes_its_folder_with_it_and_a_restarted_one_leaves_the_folder_it_was_given()
    {
        string fresh;
        using (var game = GameFixture.Start(storedConsent: 1))
        {
            fresh = game.Preferences.Folder;
            Assert.True(Directory.Exists(fresh));
        }
        Assert.False(Directory.Exists(fresh));

        var earlier = Directory.CreateTempSubdirectory("wardpals-earlier-run-").FullName;
        try
        {
            using (var game = GameFixture.Start(storedConsent: 1, folder: earlier))
                Assert.Equal("MainMenu", game.Screen());
            Assert.True(Directory.Exists(earlier));
        }
        finally { Directory.Delete(earlier, recursive: true); }
    }
}
