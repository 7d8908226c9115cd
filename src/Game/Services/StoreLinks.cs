using System.Collections;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.Timing;

namespace WardPals.Game.Services;

/// <summary>
/// The game's four ways out, wired to buttons by the templates: rate the game, more games from us, the privacy
/// policy, and sharing the game with a friend. Addresses go through the links service, which asks a grown-up first.
/// </summary>
public class StoreLinks : Component
{
    public const string ShareText = "Check out this fun game\n";
    public const string ChooserTitle = "Share this game";

    private string androidBundleID;
    private string developerID;
    private string privacyPolicy;

    public StoreLinks()
    {
        androidBundleID = "com.tidemarkworks.wardpals";
        developerID = "7310249856610384521";
        privacyPolicy = "https://www.tidemarkworks.com/privacy-policy";
    }

    public string AppDetailsAddress => StoreAddress.AppDetailsPrefix + androidBundleID;
    public string PublisherAddress => StoreAddress.PublisherPrefix + developerID;
    public string PrivacyPolicyAddress => privacyPolicy;

    public void OnRateUsClicked() => Open(AppDetailsAddress);

    public void OnMoreAppsClicked() => Open(PublisherAddress);

    public void OnPrivacyPolicyClicked() => Open(privacyPolicy);

    public void ShareGame() => StartRoutine(Share());

    private IEnumerator Share()
    {
        var bridge = Scene.Context.Outside!.Android;
        string text = ShareText + AppDetailsAddress;
        var intentClass = bridge.GetClass("android.content.Intent");
        var intent = intentClass.New();
        intent.Call<IJavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<IJavaObject>("setType", "text/plain");
        intent.Call<IJavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
        var activity = bridge.CurrentActivity;
        var chooser = intentClass.CallStatic<IJavaObject>("createChooser", intent, ChooserTitle);
        activity.Call("startActivity", chooser);
        yield return Wait.Seconds(1f);
    }

    private void Open(string address) => Scene.Context.Outside?.Links.Open(address);
}
