using Raylib_cs;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Audio;

/// <summary>
/// Sound through raylib. One-shots play from a small pool of aliases per clip so the same clip can overlap itself
/// (a second PlaySound on a playing Sound would restart it); looping clips stream as music. Without a sound card
/// every call is a quiet no-op after one warning.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxCopiesPerClip = 8;

    private sealed class ClipSounds
    {
        public readonly List<Sound> Copies = new();
        public int Next;
    }

    private abstract class Voice { public float Volume; public bool Held; }
    private sealed class OneShot(Sound sound) : Voice { public readonly Sound Sound = sound; }
    private sealed class Stream(Music music) : Voice { public readonly Music Music = music; }

    private readonly Log _log;
    private readonly Dictionary<string, ClipSounds?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;
    private bool _paused;

    public RaylibAudioDevice(Log log, bool mute)
    {
        _log = log;
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) { _log.Warning("no audio device: the game runs on silently"); return; }
        if (mute) Raylib.SetMasterVolume(0f);
        unsafe { Raylib.AttachAudioMixedProcessor(&LimitMix); }
    }

    // raylib mixes every voice into one float buffer (two channels) before the sound card converts it;
    // overlapping one-shots would clip there.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static unsafe void LimitMix(void* buffer, uint frames) =>
        SoftLimiter.Apply(new Span<float>(buffer, checked((int)frames * 2)));

    public bool Ready { get; }

    public int Play(SoundClip clip, float volume, bool loop)
    {
        if (!Ready) return IAudioDevice.NoVoice;
        Voice? voice = loop ? StartStream(clip) : StartOneShot(clip);
        if (voice == null) return IAudioDevice.NoVoice;
        int id = _nextVoice++;
        _voices[id] = voice;
        SetVolume(id, volume);
        if (_paused) Pause(voice, true);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v is OneShot s) Raylib.StopSound(s.Sound);
        else if (v is Stream m)
        {
            Raylib.StopMusicStream(m.Music);
            Raylib.UnloadMusicStream(m.Music);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v is OneShot s) Raylib.SetSoundVolume(s.Sound, v.Volume);
        else if (v is Stream m) Raylib.SetMusicVolume(m.Music, v.Volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        // A paused voice is still "playing" for the game: it goes on when the window comes back, or the ad closes.
        if (_paused || v.Held) return true;
        return v switch
        {
            OneShot s => Raylib.IsSoundPlaying(s.Sound),
            Stream m => Raylib.IsMusicStreamPlaying(m.Music),
            _ => false,
        };
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
            if (!v.Held) Pause(v, paused);
    }

    public void SetVoicePaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Held == paused) return;
        v.Held = paused;
        if (!_paused) Pause(v, paused);
    }

    /// <summary>Feeds the music streams and forgets finished one-shots; once per frame.</summary>
    public void Update()
    {
        if (!Ready || _paused) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v is Stream m) Raylib.UpdateMusicStream(m.Music);
            else if (v is OneShot s && !v.Held && !Raylib.IsSoundPlaying(s.Sound)) _finished.Add(id);
        }
        foreach (var id in _finished) _voices.Remove(id);
    }

    private static void Pause(Voice v, bool paused)
    {
        switch (v)
        {
            case OneShot s when paused: Raylib.PauseSound(s.Sound); break;
            case OneShot s: Raylib.ResumeSound(s.Sound); break;
            case Stream m when paused: Raylib.PauseMusicStream(m.Music); break;
            case Stream m: Raylib.ResumeMusicStream(m.Music); break;
        }
    }

    private OneShot? StartOneShot(SoundClip clip)
    {
        var sounds = SoundsOf(clip);
        if (sounds == null) return null;
        // Take a copy that is free; if all are busy, make another, up to a few; past that the oldest restarts.
        Sound? pick = null;
        foreach (var s in sounds.Copies)
            if (!Raylib.IsSoundPlaying(s) && !InUse(s)) { pick = s; break; }
        if (pick == null && sounds.Copies.Count < MaxCopiesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(sounds.Copies[0]);
            sounds.Copies.Add(alias);
            pick = alias;
        }
        if (pick == null)
        {
            pick = sounds.Copies[sounds.Next % sounds.Copies.Count];
            sounds.Next++;
            ForgetVoicesOf(pick.Value);
        }
        Raylib.PlaySound(pick.Value);
        return new OneShot(pick.Value);
    }

    private bool InUse(Sound s)
    {
        foreach (var v in _voices.Values)
            if (v is OneShot o && SameSound(o.Sound, s)) return true;
        return false;
    }

    private void ForgetVoicesOf(Sound s)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
            if (v is OneShot o && SameSound(o.Sound, s)) _finished.Add(id);
        foreach (var id in _finished) _voices.Remove(id);
    }

    private static unsafe bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private ClipSounds? SoundsOf(SoundClip clip)
    {
        if (_clips.TryGetValue(clip.FilePath, out var known)) return known;
        ClipSounds? sounds = null;
        var sound = Raylib.LoadSound(clip.FilePath);
        // An alias of an invalid sound takes the process down, so a bad file is refused here, once.
        if (Raylib.IsSoundValid(sound))
        {
            sounds = new ClipSounds();
            sounds.Copies.Add(sound);
        }
        else _log.Warning($"sound '{clip.Path}' could not be loaded; it stays silent");
        _clips[clip.FilePath] = sounds;
        return sounds;
    }

    private Stream? StartStream(SoundClip clip)
    {
        var music = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(music))
        {
            _log.Warning($"music '{clip.Path}' could not be loaded; it stays silent");
            return null;
        }
        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new Stream(music);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var id in _voices.Keys.ToList()) Stop(id);
        foreach (var sounds in _clips.Values)
        {
            if (sounds == null) continue;
            for (int i = sounds.Copies.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(sounds.Copies[i]);
            Raylib.UnloadSound(sounds.Copies[0]);
        }
        _clips.Clear();
        unsafe { Raylib.DetachAudioMixedProcessor(&LimitMix); }
        Raylib.CloseAudioDevice();
    }
}
