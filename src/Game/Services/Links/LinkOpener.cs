using WardPals.Platform.Diagnostics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;

namespace WardPals.Game.Services.Links;

/// <summary>
/// Every web address the game opens comes here, and only here reaches the system's opener. Only a well-formed
/// http or https address with a host is taken; anything else is refused and logged without bothering a grown-up.
/// A taken address waits behind the grown-up check (or a grown-ups' session already open) and goes to the opener
/// only once the check is passed; cancelling leaves everything as it was. The host makes it with the system's
/// opener and puts it in the links slot; the opener stays private here.
/// </summary>
public sealed class LinkOpener(IUrlOpener opener) : ILinkOpener, IServiceAttach
{
    public const int MaxLength = 2048;

    /// <summary>How many opened and refused addresses are kept to look back on.</summary>
    public const int Remembered = 32;

    private readonly RecentList<string> _opened = new(Remembered);
    private readonly RecentList<string> _refused = new(Remembered);
    private ServiceOverlays? _hub;
    private GrownUpCheck? _check;

    private ServiceOverlays Hub => _hub ?? throw new InvalidOperationException("the link opener is not attached to a running game");

    /// <summary>The grown-up check, for anything a child must not reach on their own: ask, then run this.</summary>
    public GrownUpCheck GrownUps => _check ?? throw new InvalidOperationException("the link opener is not attached to a running game");
    /// <summary>The latest addresses handed to the system, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;
    /// <summary>The latest addresses refused as not web addresses, oldest first.</summary>
    public IReadOnlyList<string> Refused => _refused;
    public bool GateUp => GrownUps.Up;

    /// <summary>The game's grown-up check, or null when the host put another link opener in the slot.</summary>
    public static GrownUpCheck? CheckOf(Scene? scene) =>
        (scene?.Context.Outside?.Links as LinkOpener)?._check;

    public void Attach(ServiceOverlays hub)
    {
        _hub = hub;
        _check = new GrownUpCheck(hub);
    }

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
            Hub.Log.Warning($"links: '{url}' is not a well-formed http or https address; not opened");
            return;
        }
        var check = GrownUps;
        if (check.SessionOpen)
        {
            Hand(url!);
            return;
        }
        if (check.Up)
        {
            Hub.Log.Info($"links: '{url}' ignored, the grown-up check is already up");
            return;
        }
        check.Ask("open " + url, () => Hand(url!), () => Hub.Log.Info($"links: grown-up check not passed; '{url}' not opened"));
    }

    private void Hand(string url)
    {
        _opened.Add(url);
        Hub.Log.Info($"links: opening '{url}'");
        try { opener.OpenUrl(url); }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            Hub.Log.Warning($"links: the system could not open '{url}': {e.Message}");
        }
    }
}
