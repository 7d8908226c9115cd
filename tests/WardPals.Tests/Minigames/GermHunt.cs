using WardPals.Tests.Screens;
using WardPals.Game.Minigames;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Tests.Kit;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

/// <summary>
/// The germ-hunt screen opened on its own from its real template, driven by taps and game time: the tutorial's
/// cross, waves that start on a known clock, and taps on the germs and friends by name.
/// </summary>
internal sealed class GermHunt : RoomFixture<VirusView>
{
    public const string Root = "VirusView";
    /// <summary>From the cross: 1.5 s wait and 1 s zoom, then 0.5 s wait and 0.2 s for the play area to open.</summary>
    public const float CrossToFirstWave = 3.2f;
    /// <summary>Into a wave, every germ is well inside the play area and still on its way.</summary>
    public const float IntoWave = 1.0f;

    public TestDriver Driver => Game;
    /// <summary>Game time of the running wave's start, once the waves have begun.</summary>
    public double WaveStart { get; private set; } = double.NaN;

    private GermHunt(TestDriver driver) : base(driver, Root) { }

    /// <summary>The screen 0.1 s in: the chosen patient shown, the tutorial up.</summary>
    public static GermHunt Open(int character = 0, IRandom? random = null)
    {
        return new GermHunt(RoomSteps.OpenAlone(Root, character, random));
    }

    /// <summary>Taps the tutorial's cross and waits until the first wave is <see cref="IntoWave"/> seconds old.</summary>
    public static GermHunt Hunting(int character = 0, IRandom? random = null)
    {
        var hunt = Open(character, random);
        hunt.TapCross();
        hunt.Driver.Advance(CrossToFirstWave + 0.05f);
        hunt.WaveStart = hunt.LastWaveVoiceAt();
        hunt.Driver.Advance(IntoWave);
        return hunt;
    }

    public SceneNode Figure => Node(Patient);

    public IEnumerable<SceneNode> RealGerms => View.germs.Where(g => g.Tag == VirusView.GermTag);

    public SceneNode Friend => View.germs.First(g => g.Tag != VirusView.GermTag);

    public void TapCross() => CloseTutorial();

    /// <summary>A real tap through hit testing; fails when something covers the germ or it has no area.</summary>
    public void Tap(SceneNode germ) => Assert.True(Driver.Tap(germ), $"the tap reaches {germ.Name}");

    /// <summary>Taps real germs of the running wave, in template order, until <paramref name="count"/> are gone.</summary>
    public void TapRealGerms(int count)
    {
        foreach (var germ in RealGerms.Take(count)) Tap(germ);
    }

    /// <summary>Steps frame by frame until the next wave begins: the germs have just jumped to their points.</summary>
    public void AwaitWave()
    {
        int waves = WaveVoices().Count();
        for (int frame = 0; WaveVoices().Count() == waves; frame++)
        {
            Assert.True(frame < 200, "a wave begins within 3 s");
            Driver.Frames(1);
        }
        WaveStart = LastWaveVoiceAt();
    }

    /// <summary>Waits for the next wave and on into it.</summary>
    public void NextWave()
    {
        AwaitWave();
        Assert.True(WaveStart - (Now - 0.1) < VirusView.WaveInterval + 0.1, "the wave came on time");
        Driver.Advance(IntoWave);
    }

    /// <summary>Every wave opens with one of the germ voices.</summary>
    public double LastWaveVoiceAt() => WaveVoices().LastOrDefault(double.NaN);

    public IEnumerable<double> WaveVoices() =>
        Driver.Audio.Played.Where(v => v.Clip.Path.StartsWith("GermVoice")).Select(v => v.StartedAt);

    public int CountPlayed(string clip) => Driver.Audio.CountOf(clip);
}
