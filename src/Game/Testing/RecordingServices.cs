using WardPals.Platform.Services;

namespace WardPals.Game.Testing;

/// <summary>An opener that only remembers: for tests and headless runs, where nothing may leave the machine.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _urls = new();
    public IReadOnlyList<string> Urls => _urls;
    public void OpenUrl(string url) => _urls.Add(url);
}

public sealed class RecordingQuit : IAppQuit
{
    public int Count { get; private set; }
    public void Quit() => Count++;
}

public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = new();
    public IReadOnlyList<string> Texts => _texts;
    public string? Text => _texts.Count > 0 ? _texts[^1] : null;
    public void SetText(string text) => _texts.Add(text);
}
