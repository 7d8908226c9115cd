/*
 * Answers the string-named class, field and method calls of an Android share on a desktop. A
 * caller gets the intent class, fills a new Intent, wraps it with createChooser and passes the
 * chooser to the current activity's startActivity, which ends in Start. Start records the share,
 * copies its text to the clipboard and then shows a toast. The nested objects hold the bridge, so
 * unsupported calls are logged in one place and return a default instead of throwing. Without
 * Attach a share is still recorded and copied, but with no log and no toast.
 */
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;

namespace WardPals.Game.Services.Simulated;

/// <summary>A share intent as it was started: action, type, extras and the chooser's title.</summary>
public sealed record SharedIntent(string Action, string Type, IReadOnlyDictionary<string, string> Extras, string ChooserTitle);

/// <summary>
/// The phone's intent classes, carried out on a desktop: a send intent started through a chooser copies its text
/// to the clipboard, shows a small confirmation and logs the intent. Only "android.content.Intent" and the host
/// activity are known; any other class or call is logged and does nothing.
/// </summary>
public sealed class IntentShareBridge(IClipboard clipboard) : IAndroidBridge, IServiceAttach
{
    public const string IntentClass = "android.content.Intent";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ToastTemplate = "Overlays/ShareToast";

    private readonly List<SharedIntent> _shared = new();
    private ServiceOverlays? _hub;
    /// <summary>
    /// The toast opened last and not yet closed, so that a new share can replace it.
    /// </summary>
    private SceneNode? _toast;

    public IReadOnlyList<SharedIntent> Shared => _shared;
    public IClipboard Clipboard { get; } = clipboard;

    public void Attach(ServiceOverlays hub) => _hub = hub;

    /// <summary>
    /// The name must match exactly. Any other name, null included, still gets an object, so the
    /// caller's next calls are logged rather than failing on null.
    /// </summary>
    public IJavaClass GetClass(string className) =>
        className == IntentClass ? new IntentType(this) : new UnknownClass(this, className ?? "");

    public IJavaObject CurrentActivity => new Activity(this);

    internal void Unknown(string what) => _hub?.Log.Warning($"share: the desktop has no {what}; ignored");

    /// <summary>
    /// Accepts only what createChooser returned. A bare Intent, an object of an unknown class or
    /// null gets a warning and is not recorded in Shared.
    /// </summary>
    private void Start(IJavaObject? target)
    {
        if (target is not Chooser chooser)
        {
            Unknown("activity for that intent (only a chooser of a send intent is carried out)");
            return;
        }
        var intent = chooser.Intent;
        // The extras are copied, so a later putExtra on the same intent cannot change the recorded
        // share.
        var shared = new SharedIntent(intent.Action ?? "", intent.Type ?? "", new Dictionary<string, string>(intent.Extras), chooser.Title);
        // Added before the checks below, so Shared also holds intents that are then not carried
        // out: another action, no text, or a clipboard that refused.
        _shared.Add(shared);
        // OneLine doubles backslashes before it escapes line breaks, so a real break reads \n
        // while a typed backslash and n read \\n.
        _hub?.Log.Info($"share: intent action={shared.Action} type={shared.Type} extras=[{string.Join(", ", shared.Extras.Select(e => $"{e.Key}=\"{OneLine(e.Value)}\""))}] chooser=\"{shared.ChooserTitle}\"");
        if (shared.Action != ActionSend || !shared.Extras.TryGetValue(ExtraText, out var text))
        {
            Unknown($"app to take a '{shared.Action}' intent");
            return;
        }
        // These two exception types count as a refusal and skip the toast, which would otherwise
        // announce text that was not copied. Other exceptions reach the caller of startActivity.
        try { Clipboard.SetText(text); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            _hub?.Log.Warning($"share: the clipboard refused the text: {e.Message}");
            return;
        }
        ShowToast();
    }

    // A log entry stays on one line, so a reader sees where the text ends.
    private static string OneLine(string text) => text.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r");

    private void ShowToast()
    {
        if (_hub == null) return;
        // A second share closes the first toast before opening its own, so they do not pile up.
        if (_toast != null) _hub.CloseOverlay(_toast);
        var node = _hub.ShowOverlay(OverlayKind.ShareToast, "Share", ToastTemplate);
        _toast = node;
        var view = node.GetComponent<ShareToastView>();
        // Closes the toast this call opened, not whatever _toast holds by then. With the timer
        // below, shares at 0 s and 1 s make the first Done run at 2.5 s, when _toast is already
        // the second node and must stay.
        void Done()
        {
            _hub.CloseOverlay(node);
            if (_toast == node) _toast = null;
        }
        // A template without the view still needs an end, so the hub's timer closes it. Otherwise
        // the view calls Done once its own time is up.
        if (view == null) { _hub.After(2.5f, Done); return; }
        view.Present(Done);
    }

    // ----- the known classes and objects -----

    private sealed class IntentType(IntentShareBridge bridge) : IJavaClass
    {
        public string Name => IntentClass;

        public IJavaObject New(params object?[] args) => new Intent(bridge);

        public T? GetStatic<T>(string fieldName)
        {
            // An unknown field becomes null, which is logged and returned as the default. A known
            // field asked for as a type other than string gives the default with no log entry.
            object? v = fieldName switch { "ACTION_SEND" => ActionSend, "EXTRA_TEXT" => ExtraText, _ => null };
            if (v == null) bridge.Unknown($"field {IntentClass}.{fieldName}");
            return v is T t ? t : default;
        }

        public T? CallStatic<T>(string methodName, params object?[] args)
        {
            // The first argument must be an Intent made here; any other method, count or argument
            // type falls through to the warning.
            if (methodName == "createChooser" && args.Length == 2 && args[0] is Intent intent)
            {
                object chooser = new Chooser(bridge, intent, args[1]?.ToString() ?? "");
                return chooser is T t ? t : default;
            }
            bridge.Unknown($"static {IntentClass}.{methodName} with these arguments");
            return default;
        }
    }

    private sealed class Intent(IntentShareBridge bridge) : IJavaObject
    {
        public string? Action;
        public string? Type;
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);

        public string ClassName => IntentClass;

        /// <summary>
        /// Passes through the generic form, so the setters are handled in one place and the
        /// returned intent is dropped.
        /// </summary>
        public void Call(string methodName, params object?[] args) => Call<IJavaObject>(methodName, args);

        public T? Call<T>(string methodName, params object?[] args)
        {
            switch (methodName)
            {
                case "setAction" when args.Length == 1: Action = args[0]?.ToString(); break;
                case "setType" when args.Length == 1: Type = args[0]?.ToString(); break;
                // A null or non-string key fails the pattern and is logged, so the dictionary is
                // not indexed with null. A null value is stored as empty text, and a repeated key
                // replaces the earlier value.
                case "putExtra" when args.Length == 2 && args[0] is string key: Extras[key] = args[1]?.ToString() ?? ""; break;
                default: bridge.Unknown($"{IntentClass}.{methodName} with {args.Length} arguments"); return default;
            }
            object self = this; // the intent's setters answer with the intent itself
            return self is T t ? t : default;
        }
    }

    /// <summary>
    /// Keeps the intent itself, not a copy, so extras put after createChooser but before
    /// startActivity are still shared.
    /// </summary>
    private sealed class Chooser(IntentShareBridge bridge, Intent intent, string title) : IJavaObject
    {
        public Intent Intent { get; } = intent;
        public string Title { get; } = title;
        public string ClassName => IntentClass;
        public void Call(string methodName, params object?[] args) => bridge.Unknown($"chooser call {methodName}");
        public T? Call<T>(string methodName, params object?[] args) { Call(methodName, args); return default; }
    }

    private sealed class Activity(IntentShareBridge bridge) : IJavaObject
    {
        public string ClassName => "android.app.Activity";

        public void Call(string methodName, params object?[] args)
        {
            // An argument that is not an IJavaObject becomes null here, and Start reports it.
            if (methodName == "startActivity" && args.Length == 1) bridge.Start(args[0] as IJavaObject);
            else bridge.Unknown($"activity call {methodName}");
        }

        public T? Call<T>(string methodName, params object?[] args) { Call(methodName, args); return default; }
    }

    /// <summary>
    /// Stands for a class the desktop lacks. New returns a Nothing instead of null, so a caller can
    /// run its whole sequence and each step is logged.
    /// </summary>
    private sealed class UnknownClass(IntentShareBridge bridge, string name) : IJavaClass
    {
        public string Name => name;
        public IJavaObject New(params object?[] args) { bridge.Unknown($"class {name}"); return new Nothing(bridge, name); }
        public T? GetStatic<T>(string fieldName) { bridge.Unknown($"class {name}"); return default; }
        public T? CallStatic<T>(string methodName, params object?[] args) { bridge.Unknown($"class {name}"); return default; }
    }

    private sealed class Nothing(IntentShareBridge bridge, string name) : IJavaObject
    {
        public string ClassName => name;
        public void Call(string methodName, params object?[] args) => bridge.Unknown($"class {name}");
        public T? Call<T>(string methodName, params object?[] args) { Call(methodName, args); return default; }
    }
}
