namespace WardPals.Platform.Services;

/// <summary>
/// Every web address the game opens comes here. Only an absolute http or https address is taken; anything else is
/// refused and logged without bothering a grown-up. A taken address waits behind the grown-up check and goes to
/// the system's opener only once the check is passed; cancelling leaves everything as it was.
/// </summary>
public sealed class LinkOpener
{
    public const string GateTemplate = "Overlays/ParentalGate";

    private readonly ServiceHub _hub;
    private readonly IUrlOpener _opener;
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();
    private Scene.SceneNode? _gate;

    internal LinkOpener(ServiceHub hub, IUrlOpener opener)
    {
        _hub = hub;
        _opener = opener;
    }

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<string> Refused => _refused;
    public bool GateUp => _gate != null;

    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
               && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && !string.IsNullOrEmpty(uri.Host);
    }

    public void Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            _refused.Add(url ?? "");
            _hub.Log.Warning($"links: '{url}' is not an http or https address; not opened");
            return;
        }
        if (_gate != null)
        {
            _hub.Log.Info($"links: '{url}' ignored, the grown-up check is already up");
            return;
        }
        _gate = _hub.ShowOverlay(OverlayKind.ParentalGate, "Links", GateTemplate);
        var view = _gate.GetComponent<ParentalGateView>();
        if (view == null)
        {
            // Without the check there is no opening: a child must never reach the browser by accident.
            Close();
            _hub.Log.Error($"links: no grown-up check to show; '{url}' not opened");
            return;
        }
        view.Ask(_hub.GameScene.Random, passed =>
        {
            Close();
            if (!passed)
            {
                _hub.Log.Info($"links: grown-up check not passed; '{url}' not opened");
                return;
            }
            _opened.Add(url!);
            _hub.Log.Info($"links: opening '{url}'");
            try { _opener.OpenUrl(url!); }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
            {
                _hub.Log.Warning($"links: the system could not open '{url}': {e.Message}");
            }
        });
    }

    private void Close()
    {
        if (_gate != null) _hub.CloseOverlay(_gate);
        _gate = null;
    }
}
