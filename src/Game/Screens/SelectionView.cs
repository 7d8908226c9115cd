namespace WardPals.Game.Screens;

/// <summary>The two selection screens: their panel also has a back button, and home plays a click only.</summary>
public abstract class SelectionView : ScreenView
{
    public abstract void OnBackClicked();
}
