/*
 * Checks two things: how recorded sounds are mixed into a WAV file, and how the command line is
 * read. The mixing tests write a small clip with Clip, pass it through Mix, and compare single
 * samples of the result with values worked out by hand. The option tests hand split command lines
 * to DesktopOptions.Parse, which gives either options or a message, and ask DesktopApp which data
 * folder those options lead to.
 */
using WardPals.Desktop.Audio;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Tests;

public sealed class MixerAndOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-mix2-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A 16-bit clip at 22.05 kHz whose samples come from <paramref name="sample"/>(frame, channel).</summary>
    private SoundClip Clip(string name, int channels, int frames, Func<int, int, short> sample)
    {
        var file = Path.Combine(_dir, name + ".wav");
        // The braces close the file before SoundClip is given its path; samples still in the
        // writer's buffer would otherwise be lacking on disk.
        using (var w = new BinaryWriter(File.Create(file)))
        {
            // 2205 stereo frames make 2205 * 2 * 2 = 8820 bytes. The RIFF size adds the 36 header
            // bytes that come after that field. The u8 literals go out as bare bytes, where a
            // string would get a length in front and spoil the header.
            int data = frames * 2 * channels;
            w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVEfmt "u8); w.Write(16);
            w.Write((short)1); w.Write((short)channels); w.Write(22050); w.Write(22050 * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
            w.Write("data"u8); w.Write(data);
            for (int i = 0; i < frames; i++)
                for (int c = 0; c < channels; c++) w.Write(sample(i, c));
        }
        return new SoundClip(name, file, frames / 22050f);
    }

    /// <summary>
    /// Plays the clip once into a recorder whose clock stands at 0, so the take begins at the first
    /// output frame. The takes are then written to a file and loaded back, so the assertions see
    /// what a reader of that file would get.
    /// </summary>
    private WavMixer.PcmClip Mix(SoundClip clip, double seconds)
    {
        var recorder = new AudioRecorder(new SilentDevice()) { Clock = () => 0 };
        recorder.Play(clip, 1f, loop: false);
        var file = Path.Combine(_dir, "out-" + clip.Path + ".wav");
        WavMixer.Write(file, recorder.Takes, seconds, new Log());
        return WavMixer.PcmClip.Load(file)!;
    }

    [Fact]
    public void A_stereo_clip_keeps_its_two_channels_apart()
    {
        var clip = Clip("stereo", 2, 2205, (_, c) => c == 0 ? (short)8192 : (short)-16384);
        var mix = Mix(clip, 0.1);
        // 8192 / 32768 = 0.25 on the left and -16384 / 32768 = -0.5 on the right. Output frame
        // 1000 is clip frame 500 of 2205, well away from both ends.
        Assert.Equal(0.25f, mix.Left[1000], 2);
        Assert.Equal(-0.5f, mix.Right[1000], 2);
    }

    [Fact]
    public void A_clip_at_half_the_rate_is_interpolated_between_its_samples()
    {
        // A rising ramp: every second output frame falls half-way between two samples of the clip.
        var clip = Clip("ramp", 1, 1000, (i, _) => (short)(i * 16));
        var mix = Mix(clip, 0.04);
        for (int f = 200; f < 210; f++)
        {
            // Output frame 201 falls at clip position 100.5, between samples 1600 and 1616, so it
            // should be 1608 / 32768 = 0.0491. Repeating the nearer sample below would give
            // 0.0488, which four decimals tell apart.
            float expected = f / 2f * 16 / 32768f;
            Assert.Equal(expected, mix.Left[f], 4);
            Assert.Equal(mix.Left[f], mix.Right[f]); // a mono clip feeds both sides
        }
    }

    /// <summary>
    /// A command line with the start of the message expected for it, or null where it must be
    /// accepted. An option name is not taken as the value of the option before it, as "--template
    /// --mute" shows, while a negative number is taken where it makes sense, as in "--seed -3".
    /// </summary>
    public static TheoryData<string, string?> Options => new()
    {
        { "--template Showcase/Kit --mute", null },
        { "--template --mute", "--template needs a template name" },
        { "--screenshot --exit-after 2", "--screenshot needs a file path" },
        { "--data-dir", "--data-dir needs a folder" },
        { "--exit-after 0", null },
        { "--screenshot-after 0", null },
        { "--exit-after -1", "--exit-after wants a number of seconds (0 or more)" },
        { "--exit-after NaN", "--exit-after wants a number of seconds (0 or more)" },
        { "--exit-after Infinity", "--exit-after wants a number of seconds (0 or more)" },
        { "--exit-after --mute", "--exit-after wants a number of seconds (0 or more)" },
        { "--size 800x600", null },
        { "--size 800", "--size wants WIDTHxHEIGHT such as 1920x1080, not '800'" },
        { "--size -800x600", "--size wants WIDTHxHEIGHT such as 1920x1080, not '-800x600'" },
        { "--size 100x100", "--size 100x100 is outside" },
        { "--fullscreen --stats --help", null },
        { "--colour red", "unknown option '--colour'" },
        { "--autoplay --seed -3 --rounds 2 --sit-still 1.5 --bench-report /tmp/r.json", null },
        { "--seed x", "--seed wants a whole number, not 'x'" },
        { "--rounds 0", "--rounds wants a number of rounds (1 or more), not '0'" },
        { "--sit-still -1", "--sit-still wants a number of seconds (0 or more)" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Options_are_read_or_refused_with_what_was_wrong(string line, string? error)
    {
        // Splitting at single spaces means that no value in the table can hold a space itself.
        var o = DesktopOptions.Parse(line.Split(' '), out var message);
        if (error == null)
        {
            Assert.NotNull(o);
            Assert.Null(message);
        }
        else
        {
            Assert.Null(o);
            // Only the start is compared, so a table entry may stop short of the whole message, as
            // the one for 100x100 can.
            Assert.StartsWith(error, message);
        }
    }

    [Fact]
    public void Read_options_hold_their_values()
    {
        var o = DesktopOptions.Parse("--template Showcase/Kit --size 800x600 --exit-after 0 --screenshot-after 1.5 --mute".Split(' '), out _)!;
        Assert.Equal(("Showcase/Kit", 800, 600, 0f, 1.5f, true), (o.Template, o.Width, o.Height, o.ExitAfter!.Value, o.ScreenshotAfter, o.Mute));
        var play = DesktopOptions.Parse("--autoplay --seed -3 --rounds 2 --sit-still 1.5".Split(' '), out _)!;
        Assert.Equal((true, -3, 2, 1.5f), (play.Autoplay, play.Seed!.Value, play.Rounds!.Value, play.SitStill));
    }

    [Fact]
    public void Autoplay_keeps_out_of_the_players_own_folder_unless_given_one()
    {
        // An explicit --data-dir wins; failing that, autoplay gets a folder of its own below the
        // default one, and an ordinary run gets null.
        string player = WardPals.Platform.Storage.DataFolders.Default();
        string? Folder(string line) => DesktopApp.DataFolderFor(DesktopOptions.Parse(line.Split(' '), out _)!);
        Assert.Null(Folder("--mute"));                                    // the game itself: the player's folder
        Assert.Equal(Path.Combine(player, "autoplay"), Folder("--autoplay"));
        Assert.Equal("/tmp/mine", Folder("--autoplay --data-dir /tmp/mine"));
    }

    /// <summary>
    /// Answers each Play with NoVoice, so a take has to be recorded even when the device starts no
    /// sound.
    /// </summary>
    private sealed class SilentDevice : IAudioDevice
    {
        public int Play(SoundClip clip, float volume, bool loop) => IAudioDevice.NoVoice;
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => false;
        public void SetPaused(bool paused) { }
        public void SetVoicePaused(int voice, bool paused) { }
    }
}
