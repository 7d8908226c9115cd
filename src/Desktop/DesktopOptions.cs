/*
 * Turns the command line into one object of options, or into a message saying what was wrong.
 * Parse walks the arguments once, left to right; its local functions take a flag's value from the
 * next argument and move the shared index on, and the first bad argument ends the walk through
 * Fail, with no options returned. DesktopApp.Run prints that message with Usage, or acts on Help
 * and Version before it starts the game. Each value is checked by itself, so Parse accepts Rounds
 * without Autoplay. A new flag needs a property, a case in the switch and a line in UsageText.
 */
using System.Globalization;

namespace WardPals.Desktop;

/// <summary>What the command line asked of the desktop host.</summary>
public sealed class DesktopOptions
{
    public string? Template { get; set; }
    /// <summary>
    /// Parse sets width and height together, after checking their range; the setters check nothing.
    /// The default size is written out again in UsageText, so change both.
    /// </summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>
    /// Null when not given. DesktopApp.Run then overwrites it through DataFolderFor, which picks
    /// the autoplay folder under Autoplay and otherwise leaves null.
    /// </summary>
    public string? DataDir { get; set; }
    public string? CacheDir { get; set; }
    public bool Mute { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// In seconds of game time, and set whether or not a picture was asked for; ScreenshotPath says
    /// that. UsageText repeats the default of 3.
    /// </summary>
    public float ScreenshotAfter { get; set; } = 3f;
    public string? RecordAudioPath { get; set; }
    /// <summary>
    /// Null means no time limit, which differs from 0: Parse accepts 0 as a time.
    /// </summary>
    public float? ExitAfter { get; set; }
    public bool Stats { get; set; }
    /// <summary>
    /// Null when not asked for, else 1 to 1000 as Parse lets through.
    /// </summary>
    public int? ResizeSoak { get; set; }
    public string? RemoteConfig { get; set; }
    /// <summary>Ad network failures to switch on, to watch the fallbacks (see <see cref="Services.DesktopServices.Failures"/>).</summary>
    public List<string> AdFailures { get; } = new();
    /// <summary>
    /// DesktopApp.Run looks at this before Version, so with both flags the usage text is shown and
    /// the version is not.
    /// </summary>
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>Our own player plays instead of the mouse (attract mode, and the bench's workload).</summary>
    public bool Autoplay { get; set; }
    /// <summary>The seed of the game's random draws and of the player's choices; a fresh one each run when not given.</summary>
    public int? Seed { get; set; }
    /// <summary>With autoplay: seconds to sit still on every screen reached, before playing on (idle figures).</summary>
    public float SitStill { get; set; }
    /// <summary>With autoplay: quit once this many rounds are played, back at the main menu.</summary>
    public int? Rounds { get; set; }
    /// <summary>Where to write the bench's figures of this run (JSON), with one recorded frame of each screen beside it.</summary>
    public string? BenchReport { get; set; }
    /// <summary>With a bench report: wait after blocks of frames while the bench draws its floors (see Frame.BenchFloors).</summary>
    public bool BenchFloors { get; set; }
    /// <summary>Draw every frame even when nothing changed (to measure what not drawing them saves).</summary>
    public bool RedrawEveryFrame { get; set; }
    /// <summary>Only checks that textures made on the texture worker draw what is put in them (see TextureWorkerCheck).</summary>
    public bool CheckTextures { get; set; }

    /// <summary>The options, where the log goes, and what the exit code says.</summary>
    public static string Usage => UsageText.Replace("{logs}", LogFile.Folder(null), StringComparison.Ordinal);

    /// <summary>
    /// A raw string without interpolation, so {logs} is plain text here until Usage puts the folder
    /// in its place. Print Usage rather than this, or the reader sees the bare marker.
    /// </summary>
    private const string UsageText = """
        Ward Pals, a doctor-play game for young children.

        Usage: WardPals.Desktop [options]
          --template NAME          open one template on its own instead of the game (e.g. Fixtures/Pipeline)
          --size WxH               window size in pixels (default 1280x720; shrunk to fit the display)
          --fullscreen             start in borderless fullscreen (F11 toggles it while playing)
          --data-dir DIR           where the preference store and other user files go
          --cache-dir DIR          where rasterised art is kept between starts (default: the user's cache folder)
          --mute                   play no sound (recordings still hear everything)
          --screenshot PATH        write a PNG picture of the window to exactly PATH
          --screenshot-after SECS  game time before that picture is taken (default 3)
          --record-audio PATH      write what the game played, mixed, to a WAV file at PATH
          --exit-after SECS        quit after this much game time
          --remote-config URL      fetch the remote settings from URL (http or https) instead of the authored address
          --ad-fail LIST           make the simulated ad networks fail, to watch the fallbacks: a comma list of
                                   admob-banner, admob-interstitial, admob-rewarded, admob-rewarded-show,
                                   unity-banner, unity-video, unity-rewardedVideo
          --stats                  run uncapped and print start-up time, frame times and peak memory on exit
          --resize-soak N          resize the window through N sizes, print memory after the first and the last, and quit
          --version                print the game's version
          --autoplay               let the game play itself: every treatment with both patients, over and over
                                   (in its own folder, DATA/autoplay, unless --data-dir is given)
          --sit-still SECS         with --autoplay, sit still this long on every screen reached before playing on
          --rounds N               with --autoplay, quit once N rounds are played and it is back at the main menu
          --redraw-every-frame     draw every frame, also when nothing on screen changed
          --bench-report PATH      write figures per screen for the bench to PATH (JSON)
          --bench-floors           with --bench-report, name each block of steady frames on stdout and wait for a
                                   line on stdin while the bench draws its floors beside it
          --check-textures         open a small window, check that textures made on the texture worker draw what is
                                   put in them and are freed at closing, and quit (exit code 0 when they do)
          --seed N                 seed the game's random draws (and the player's), so a run can be played again
          --help                   show this text

        Each run writes its log to a file in {logs}
        (in DIR/logs with --data-dir DIR); the newest 5 are kept, each at most 1 MiB.

        Exit codes: 0 the game ran and was closed; 1 it could not run (content missing or faulty, an unexpected
        fault) or a --screenshot or --record-audio file could not be written; 2 the command line was wrong;
        3 no display to open the window on.
        """;

    /// <summary>Reads the arguments; a bad one gives null and a message saying what was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        // Set by Needed just before it returns null, which is why the cases below can pass it to
        // Fail with a '!'.
        string? missing = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Takes the next argument and steps past it, so the loop doesn't read it again as a
            // flag. An argument starting with "--" is left for the loop, so in "--template --mute"
            // the template has no value. A single dash passes, which lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // For text values, where an empty or blank argument counts as missing: it is stepped
            // past, but the flag is still refused.
            string? Needed(string what)
            {
                var v = Value();
                if (string.IsNullOrWhiteSpace(v)) { missing = $"{flag} needs {what}"; return null; }
                return v;
            }
            switch (flag)
            {
                // Parsing goes on after this, so "--help --bogus" fails on the unknown option
                // instead of showing the help as asked.
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--stats": o.Stats = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--redraw-every-frame": o.RedrawEveryFrame = true; break;
                case "--check-textures": o.CheckTextures = true; break;
                case "--bench-floors": o.BenchFloors = true; break;
                // A flag given twice keeps its later value, here and in the other single-value
                // cases.
                case "--bench-report": if ((o.BenchReport = Needed("a file path")) == null) return Fail(missing!, out error); break;
                case "--sit-still":
                    // A missing value arrives as null, which fails the number check, so one
                    // message covers both a missing and a bad number.
                    if (!Seconds(Value(), out float sit)) return Fail("--sit-still wants a number of seconds (0 or more)", out error);
                    o.SitStill = sit;
                    break;
                case "--rounds":
                {
                    var v = Value();
                    // NumberStyles.None takes digits alone: "+3", "-3" and " 3" are refused, as is
                    // a number too large for an int. Zero parses and is refused by the second
                    // test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int rounds) || rounds < 1)
                        return Fail($"--rounds wants a number of rounds (1 or more), not '{v}'", out error);
                    o.Rounds = rounds;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Unlike the counts, a seed may carry a sign; any int will do.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed wants a whole number, not '{v}'", out error);
                    o.Seed = seed;
                    break;
                }
                case "--template": if ((o.Template = Needed("a template name")) == null) return Fail(missing!, out error); break;
                case "--data-dir": if ((o.DataDir = Needed("a folder")) == null) return Fail(missing!, out error); break;
                case "--cache-dir": if ((o.CacheDir = Needed("a folder")) == null) return Fail(missing!, out error); break;
                case "--screenshot": if ((o.ScreenshotPath = Needed("a file path")) == null) return Fail(missing!, out error); break;
                case "--remote-config":
                    if ((o.RemoteConfig = Needed("an http or https address")) == null) return Fail(missing!, out error);
                    // The address must be absolute and its scheme http or https, so
                    // "example/settings" and an ftp address are both refused. Uri lowercases the
                    // scheme, so "HTTPS:" passes.
                    if (!Uri.TryCreate(o.RemoteConfig, UriKind.Absolute, out var rc) || (rc.Scheme != Uri.UriSchemeHttp && rc.Scheme != Uri.UriSchemeHttps))
                        return Fail($"--remote-config wants an http or https address, not '{o.RemoteConfig}'", out error);
                    break;
                case "--ad-fail":
                {
                    var list = Needed("a comma list of failures");
                    if (list == null) return Fail(missing!, out error);
                    // Spaces around names and empty entries are dropped, so a quoted
                    // "admob-banner, ,unity-video" gives two. A lone comma gives none and is
                    // accepted. Repeating the flag adds to the list instead of replacing it.
                    foreach (var item in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!Services.DesktopServices.Failures.Contains(item))
                            return Fail($"--ad-fail knows {string.Join(", ", Services.DesktopServices.Failures)}, not '{item}'", out error);
                        o.AdFailures.Add(item);
                    }
                    break;
                }
                case "--record-audio": if ((o.RecordAudioPath = Needed("a file path")) == null) return Fail(missing!, out error); break;
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // The order of the tests matters: a missing value makes parts null, and the
                    // length must be known to be 2 before either part is read. "1280x720x2" has
                    // three parts and is refused.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                        return Fail($"--size wants WIDTHxHEIGHT such as 1920x1080, not '{v}'", out error);
                    // The bounds themselves are allowed: 640x360 passes, 639x360 does not.
                    if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384)
                        return Fail($"--size {w}x{h} is outside {MinWidth}x{MinHeight} to 16384x16384", out error);
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                case "--screenshot-after":
                    if (!Seconds(Value(), out float after)) return Fail("--screenshot-after wants a number of seconds (0 or more)", out error);
                    o.ScreenshotAfter = after;
                    break;
                case "--resize-soak":
                {
                    var v = Value();
                    // n is 0 when parsing fails, but the first test has already refused the text
                    // by then.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > 1000)
                        return Fail($"--resize-soak wants a number of sizes from 1 to 1000, not '{v}'", out error);
                    o.ResizeSoak = n;
                    break;
                }
                case "--exit-after":
                    if (!Seconds(Value(), out float exit)) return Fail("--exit-after wants a number of seconds (0 or more)", out error);
                    o.ExitAfter = exit;
                    break;
                // Reached by any argument that is neither a known flag nor taken as a value: "yes"
                // in "--mute yes", "--Mute" with its capital, or "--size=800x600", since values
                // must be separate arguments.
                default:
                    return Fail($"unknown option '{flag}'", out error);
            }
        }
        return o;
    }

    /// <summary>
    /// The smallest size --size accepts, also quoted in its error message.
    /// </summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>
    /// True for a finite number of 0 or more, with a point for decimals in every locale: "1.5" and
    /// "1e3" pass, "1,5" does not. NaN fails the comparison with 0, and infinity, which "1e40" also
    /// becomes as a float, fails the last test.
    /// </summary>
    private static bool Seconds(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && float.IsFinite(value);

    /// <summary>
    /// Sets the message and returns null in one call, so a case can leave Parse with a single
    /// return and its out parameter assigned.
    /// </summary>
    private static DesktopOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
