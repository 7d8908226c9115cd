namespace WardPals.Platform.Services;

/// <summary>A full-screen overlay's answer to the back key, which the screen below never hears while it is up.</summary>
public interface IOverlayBackKey
{
    void OnBackKey();
}
