/*
 * Sends events through the analytics manager or the AnalyticsEvent component and reads back the
 * JSON lines they leave in a file. Most tests use the game's own service in a plain folder; one
 * sets a small size cap, and another puts something awkward where the file belongs. Parse turns a
 * written line back into name, parameters and time, and throws when the line lacks that shape.
 * Events are handed over on the game's thread and written elsewhere, so the hostile-file test
 * flushes the service before it looks at the disk.
 */
using WardPals.Tests.Screens;
using System.Text.Json;
using WardPals.Game.Services;
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using WardPals.Platform.Storage;
using static WardPals.Tests.Services.ServicesFixture;
using WardPals.Game.Services.Local;

namespace WardPals.Tests.Services;

/// <summary>Event strings turned into custom events, as the analytics file keeps them.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// The strings are taken out before the document is disposed. GetString throws on a JSON number
    /// and ToDictionary on a repeated key, so a line that breaks either rule fails the test here.
    /// </summary>
    private static (string Name, Dictionary<string, string> Parameters, string Time) Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var p = root.GetProperty("parameters").EnumerateObject().ToDictionary(e => e.Name, e => e.Value.GetString()!);
        return (root.GetProperty("name").GetString()!, p, root.GetProperty("time").GetString()!);
    }

    /// <summary>
    /// The text is split at commas into a name and then key and value pairs. "odd,," gives "odd"
    /// and one pair whose key and value are both empty, which is accepted. "level,game" leaves a
    /// key without a value and sends nothing, as does a key used twice. Spaces are kept, so " where
    /// " stays as written.
    /// </summary>
    public static TheoryData<string, string?, string[]> Strings => new()
    {
        // the string, the event sent (null: nothing), its parameters as key=value
        { "menu_opened", "menu_opened", Array.Empty<string>() },
        { "level,game,GermHunt,seconds,42", "level", new[] { "game=GermHunt", "seconds=42" } },
        { "tap, where ,left", "tap", new[] { " where =left" } },
        { "odd,,", "odd", new[] { "=" } },
        { "", "", Array.Empty<string>() },
        { "level,game", null, Array.Empty<string>() },
        { "level,game,A,seconds", null, Array.Empty<string>() },
        { "level,game,A,game,B", null, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void A_string_becomes_an_event_only_when_its_pairs_are_whole_and_its_keys_unique(string data, string? name, string[] parameters)
    {
        using var game = Start();
        game.Frames(1);
        game.Manager<AnalyticsManager>()!.LogEvent(data);

        if (name == null) { Assert.Empty(game.AnalyticsLines); return; }
        var e = Parse(Assert.Single(game.AnalyticsLines));
        Assert.Equal(name, e.Name);
        // Compares the pairs in order, so parameters must be written in the order they have in the
        // string.
        Assert.Equal(parameters, e.Parameters.Select(p => $"{p.Key}={p.Value}"));
        Assert.True(DateTimeOffset.TryParse(e.Time, out _));
    }

    [Fact]
    public void Values_that_look_like_numbers_are_still_text_and_nothing_else_is_written()
    {
        using var game = Start();
        game.Frames(1);
        game.Manager<AnalyticsManager>()!.LogEvent("done,count,10");
        using var doc = JsonDocument.Parse(Assert.Single(game.AnalyticsLines));
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("parameters").GetProperty("count").ValueKind);
        // The order of the fields is part of the check: a new field or a different order fails it.
        Assert.Equal(new[] { "name", "parameters", "time" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void The_mini_game_moments_and_a_wired_template_event_share_one_wording()
    {
        using var game = Start();
        game.Frames(1);
        var analytics = game.Manager<AnalyticsManager>()!;
        analytics.LogMiniGameStarted("GermHunt");
        analytics.LogMiniGameTriedAgain("GermHunt");
        analytics.LogMiniGameFinished("GermHunt");
        // The component on a screen writes through the same service as the manager, so its event
        // comes fourth in the same file.
        var screen = OnScreen<AnalyticsEvent>(game);
        screen.LogEvent("share_tapped,from,MainMenu");

        Assert.Equal(new[] { "minigame_started", "minigame_tried_again", "minigame_finished", "share_tapped" },
            game.AnalyticsLines.Select(l => Parse(l).Name));
        Assert.All(game.AnalyticsLines.Take(3), l => Assert.Equal("GermHunt", Parse(l).Parameters["game"]));
    }

    [Fact]
    public void An_authored_on_enable_event_goes_each_time_its_node_comes_on()
    {
        using var game = Start();
        game.Frames(1);
        var node = new WardPals.Platform.SceneTree.SceneNode("PopUp");
        // The node is switched off before it gets its component and joins the scene. Otherwise
        // joining would already send an event, and the empty check below would fail.
        node.SetActive(false);
        node.AddComponent(new AnalyticsEvent { onEnable = "minigame_finished,game,XRay" });
        game.Scene.AddRoot(node);
        Assert.Empty(game.AnalyticsLines);
        node.SetActive(true);
        node.SetActive(false);
        node.SetActive(true);
        // Two switches on make two events; the switch off between them sends none.
        Assert.Equal(2, game.AnalyticsLines.Count);
    }

    [Fact]
    public void At_the_size_cap_only_the_newest_lines_stay_and_every_kept_line_is_whole()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "events.jsonl");
        using var game = Start(s => s.Analytics = new JsonLinesAnalytics(file, maxBytes: 2000), dataFolder: folder.Path);
        game.Frames(1);
        // Each line takes at least 47 characters even before its time is filled in, so 60 of them
        // exceed the 2000 bytes and older lines must be dropped along the way.
        for (int i = 0; i < 60; i++) game.Manager<AnalyticsManager>()!.LogEvent($"tap,n,{i}");

        var kept = game.AnalyticsLines.Select(l => int.Parse(Parse(l).Parameters["n"])).ToList();
        Assert.True(new FileInfo(file).Length <= 2000);
        Assert.Equal(59, kept[^1]); // the newest is always there
        // If the first kept number is 40, there must be 20 lines running from 40 to 59. A gap in
        // the middle would mean that something other than the oldest lines was dropped.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept); // a run of the newest, oldest dropped
        Assert.True(kept.Count >= 10);
        // No temporary file may be left beside the log once it has been trimmed.
        Assert.False(File.Exists(file + WardPals.Platform.Storage.AtomicFile.TempSuffix));
    }

    public static TheoryData<string> HostileFiles => new(WardPals.Tests.Platform.HostileFiles.Kinds);

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Whatever_lies_where_the_file_goes_an_event_costs_the_frame_nothing_and_the_file_ends_within_its_cap(string kind)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, JsonLinesAnalytics.FileName);
        // The obstacle has to be in place before the game starts, so that the service meets it
        // from its first write.
        WardPals.Tests.Platform.HostileFiles.Make(kind, file);
        using var game = Start(dataFolder: folder.Path);
        game.Frames(1);
        var service = (JsonLinesAnalytics)game.Services.Analytics;

        // The game's own thread only hands the events over; a pipe or a huge file is the writer's business.
        WardPals.Tests.Platform.HostileFiles.Finishes(() =>
        {
            game.Manager<AnalyticsManager>()!.LogMiniGameStarted("VirusView");
            game.Manager<AnalyticsManager>()!.LogMiniGameFinished("VirusView");
        }, "sending two events");
        // Flush has to report success within its 50 s even when nothing can be written, so an
        // obstacle must not leave the writer stuck.
        Assert.True(WardPals.Tests.Platform.HostileFiles.Finishes(() => service.Flush(TimeSpan.FromSeconds(50)), "writing them"));

        if (WardPals.Tests.Platform.HostileFiles.IsRegular(kind))
        {
            // The lower bound shows that something was written; the upper one that a file which
            // began above the cap was cut down to it.
            Assert.InRange(new FileInfo(file).Length, 1, service.MaxBytes);
            var lines = game.AnalyticsLines;
            // Only the last two lines are compared, since lines that were there before may stay in
            // front of them. Each line that is left must still parse as JSON.
            Assert.Equal(new[] { "minigame_started", "minigame_finished" }, lines.TakeLast(2).Select(l => Parse(l).Name));
            Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        }
        else
        {
            // What was in the way must still be there: a folder stays a folder and a pipe stays a
            // pipe. For any other kind both expected values are false.
            Assert.Equal(kind == "folder", Directory.Exists(file));
            Assert.Equal(kind == "named pipe", File.Exists(file) && FileKind.Of(file) == FileKindValue.Pipe);
            var warning = Assert.Single(game.Log.Entries, e => e.Message.StartsWith("analytics:", StringComparison.Ordinal)); // once, not per event
            Assert.Contains("not a regular file", warning.Message);
            Assert.Empty(game.AnalyticsLines);
        }
    }
}
