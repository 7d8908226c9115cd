using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

public sealed class GroupsShownTests
{
    [Fact]
    public void A_screen_left_for_a_still_one_counts_as_gone_by_frames_shown_while_the_still_screen_stays()
    {
        var groups = new GroupsShown();
        for (int i = 0; i < 100; i++)
        {
            groups.FrameDrawn();
            groups.Asked("EyeView");
            groups.Asked("ServiceOverlays");
        }
        // The treatment choice comes, and sits still: a drawn frame, then frames shown undrawn.
        groups.FrameDrawn();
        groups.Asked("LevelSelection");
        groups.Asked("ServiceOverlays");
        for (int i = 0; i < PageEviction.LeftFrames - 2; i++) groups.FrameNotDrawn();
        Assert.False(groups.HasLeft("EyeView"));
        groups.FrameNotDrawn();
        Assert.True(groups.HasLeft("EyeView"));

        // What the picture on screen shows has not left however long it is not drawn again.
        for (int i = 0; i < 10 * PageEviction.LeftFrames; i++) groups.FrameNotDrawn();
        Assert.False(groups.HasLeft("LevelSelection"));
        Assert.False(groups.HasLeft("ServiceOverlays"));
        Assert.True(groups.HasLeft("never shown"));

        // Drawn again without the overlays: only the groups of the newest drawn frame are shown by undrawn ones.
        groups.FrameDrawn();
        groups.Asked("LevelSelection");
        for (int i = 0; i < PageEviction.LeftFrames; i++) groups.FrameNotDrawn();
        Assert.True(groups.HasLeft("ServiceOverlays"));
        Assert.False(groups.HasLeft("LevelSelection"));
    }
}
