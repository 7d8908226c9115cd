namespace WardPals.Platform.Services;

/// <summary>
/// Every web address the game opens comes here, and only here reaches the system's opener. Only a well-formed
/// http or https address with a host is taken; anything else is refused and logged without bothering a grown-up.
/// A taken address waits behind the grown-up check (or a grown-ups' session already open) and goes to the opener
/// only once the check is passed; cancelling leaves everything as it was.
/// </summary>
public sealed class LinkOpener
{
    public const int MaxLength = 2048;

    private readonly ServiceOverlays _hub;
    private readonly GrownUpCheck _check;
    private readonly IUrlOpener _opener;
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    internal LinkOpener(ServiceOverlays hub, GrownUpCheck check, IUrlOpener opener)
    {
        _hub = hub;
        _check = check;
        _opener = opener;
    }

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<string> Refused => _refused;
    public bool GateUp => _check.Up;

    /// <summary>
    /// "http://" or "https://" written out, then a host a name server could answer for, with no user part, no
    /// backslash, blank or control character anywhere. The system's URL parser is kinder than this on purpose:
    /// it reads "https:/\evil.example" as a host and "https://store.example@evil.example" as evil.example.
    /// </summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '\\') return false;
        int afterScheme = url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? 8
            : url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ? 7 : -1;
        if (afterScheme < 0) return false;
        int authorityEnd = url.IndexOfAny(new[] { '/', '?', '#' }, afterScheme);
        string authority = authorityEnd < 0 ? url[afterScheme..] : url[afterScheme..authorityEnd];
        if (authority.Length == 0 || authority.Contains('@')) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && uri.UserInfo.Length == 0
               && Uri.CheckHostName(uri.IdnHost) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6;
    }

    public void Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            _refused.Add(url ?? "");
            _hub.Log.Warning($"links: '{url}' is not a well-formed http or https address; not opened");
            return;
        }
        if (_check.SessionOpen)
        {
            Hand(url!);
            return;
        }
        if (_check.Up)
        {
            _hub.Log.Info($"links: '{url}' ignored, the grown-up check is already up");
            return;
        }
        _check.Ask("open " + url, () => Hand(url!), () => _hub.Log.Info($"links: grown-up check not passed; '{url}' not opened"));
    }

    private void Hand(string url)
    {
        _opened.Add(url);
        _hub.Log.Info($"links: opening '{url}'");
        try { _opener.OpenUrl(url); }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            _hub.Log.Warning($"links: the system could not open '{url}': {e.Message}");
        }
    }
}
