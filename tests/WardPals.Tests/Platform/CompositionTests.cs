/*
 * Tests how templates are composed: panels included in screens, overrides on one included copy,
 * templates that name others to clone later, and field values read by custom converters. Tests of
 * behaviour start a game and tap its buttons; tests of loading build a TemplateLibrary with no
 * scene and inspect its prototypes and Errors. A faulty template comes back from Get as null with
 * its errors recorded, whereas Require throws. The Faults table pins the start of each error text,
 * so rewording a loader message means changing its row.
 */
using System.Numerics;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Templates;
using WardPals.Platform.UI;

namespace WardPals.Tests.Platform;

/// <summary>Templates inside templates, templates named to clone later, and wiring aimed at a base class.</summary>
public class CompositionTests
{
    private static TemplateLibrary Library(Log? log = null)
    {
        log ??= new Log();
        // Registers the test assembly beside the game's own components. It holds the probe
        // components and the DoseConverter that the test templates rely on.
        var registry = new ComponentRegistry().Register(typeof(CompositionTests).Assembly).Register(WardPals.Game.Shell.GameAssembly.Components);
        return new TemplateLibrary(new ResourceStore(Fixture.ContentRoot, log), registry, log);
    }

    [Fact]
    public void An_included_panel_wires_its_buttons_to_the_screen_base_class_and_to_its_own_root()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Screen");
        // Close has two handlers, one on the screen and one on the panel's own root, so three taps
        // leave four lines.
        Assert.True(game.Tap("Screen/Settings/Close"));
        Assert.True(game.Tap("Screen/Settings/Music"));
        Assert.True(game.Tap("Screen/Settings/Sound")); // a part inside the part
        Assert.Equal(new[] { "ProbeScreen:PanelClicked", "Settings:Ping(plain)", "ProbeScreen:Choice(2)", "ProbeScreen:Choice(7)" }, Seen.Lines);

        // The screen's own field names a node inside the included part by an ordinary path.
        Assert.Same(game.Find("Screen/Settings/Close"), game.Component<ProbeScreen>("Screen").settingsClose);
    }

    [Fact]
    public void The_including_node_and_its_overrides_replace_the_included_values_of_that_copy_only()
    {
        Seen.Lines.Clear();
        using var game = Fixture.Start("Platform/Screen");
        // Both nodes include the same panel. Settings keeps the panel's own values and Pause
        // overrides some, so checking them side by side shows that an override does not leak into
        // the other copy.
        var plain = game.Find("Screen/Settings");
        var pause = game.Find("Screen/Pause");

        Assert.Equal(new Vector3(0, 300, 0), plain.LocalPosition);
        Assert.Equal(new Vector3(-500, -300, 0), pause.LocalPosition);
        Assert.Equal(new Vector3(0.5f), pause.LocalScale);
        Assert.Equal(Vector3.One, plain.LocalScale);

        Assert.True(plain.Find("Music")!.ActiveSelf);
        // Switched off in this copy alone, which is why the tap on Screen/Pause/Music at the end
        // must fail.
        Assert.False(pause.Find("Music")!.ActiveSelf);
        Assert.Equal(new Vector3(40, 0, 0), pause.Find("Close")!.LocalPosition);
        Assert.Equal(Vector3.Zero, plain.Find("Close")!.LocalPosition);
        Assert.True(ColorF.TryParse("#FF000080", out var red));
        Assert.Equal(red, pause.Find("Close")!.GetComponent<Image>()!.color);
        Assert.NotEqual(red, plain.Find("Close")!.GetComponent<Image>()!.color);
        Assert.Equal(new Vector2(160, 160), pause.Find("Close")!.Size); // the authored size survives a sprite override

        Assert.Equal("pause", pause.GetComponent<PanelProbe>()!.title);
        Assert.Equal("plain", plain.GetComponent<PanelProbe>()!.title);
        // Each copy's own paths reach its own nodes.
        Assert.Same(pause.Find("Close"), pause.GetComponent<PanelProbe>()!.closeButton);
        Assert.Same(plain.Find("Close"), plain.GetComponent<PanelProbe>()!.closeButton);

        Assert.True(game.Tap("Screen/Pause/Close"));
        // The shared wiring resolves separately for each copy: the screen gets the same
        // PanelClicked, while Ping runs on Pause and reports the overridden title.
        Assert.Equal(new[] { "ProbeScreen:PanelClicked", "Pause:Ping(pause)" }, Seen.Lines);
        Assert.False(game.Tap("Screen/Pause/Music"));
    }

    [Fact]
    public void Two_templates_may_name_each_other_and_each_is_cloned_only_when_used()
    {
        var library = Library();
        // Screen names Hub and Hub names Screen back. Such references are allowed to form a circle
        // because nothing is built inside the other; templates that include each other are an
        // error, as the Broken/Cycle rows show.
        var screen = library.Get("Platform/Screen");
        var hub = library.Get("Platform/Hub");
        Assert.True(library.Errors.Count == 0, string.Join("\n", library.Errors));
        Assert.NotNull(screen);
        Assert.NotNull(hub);

        var screenProbe = screen!.GetComponent<ProbeScreen>()!;
        // Same rather than Equal: a field naming a template must hold the very prototype that Get
        // returns, in both directions of the circle.
        Assert.Same(hub, screenProbe.hub);
        Assert.Same(screen, hub!.GetComponent<CallProbe>()!.partner);
        Assert.Equal(new[] { hub, library.Get("Platform/Buttons") }, screenProbe.screens);
        Assert.Equal("Screen", screen.Name);
        Assert.NotNull(hub.GetComponent<CallProbe>()); // the prototype named early is the one built

        using var game = Fixture.Start("Platform/Screen");
        var live = game.Component<ProbeScreen>("Screen");
        Assert.Null(live.hub!.Scene); // a prototype, outside the scene, until cloned
        // A prototype takes part in the scene only through Instantiate, which returns a new node
        // and leaves live.hub as it was.
        var opened = game.Scene.Instantiate(live.hub);
        Assert.NotSame(live.hub, opened);
        Assert.Same(game.Scene, opened.Scene);
        // Cloning the hub does not clone the Screen it names. That partner lies outside the hub's
        // own tree, so the clone still points at a prototype without a scene.
        Assert.Null(opened.GetComponent<CallProbe>()!.partner!.Scene);
    }

    [Fact]
    public void The_kit_showcase_opens_with_its_managers()
    {
        var log = new Log();
        // Registers only the game's components and uses the located content folder, so the
        // showcase has to load without help from the test probes.
        var registry = new ComponentRegistry().Register(WardPals.Game.Shell.GameAssembly.Components);
        var library = new TemplateLibrary(new ResourceStore(ContentRoot.Locate(), log), registry, log);
        // Require throws if the template cannot be built, so this line checks the load as well as
        // the managers field.
        Assert.NotNull(library.Require("Showcase/Kit").GetComponent<WardPals.Game.Kit.KitShowcase>()!.managers);
    }

    /// <summary>
    /// Each row pairs a template with the start of one expected error, in the order file, node
    /// path, field, message. A template with several faults has several rows, since one load must
    /// report them all instead of stopping at the first. The file is the one holding the faulty
    /// text, which may be an included part: the ProbeScreenBase row loads BadInclude but blames
    /// Panel.json.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "Broken/CycleA", "Broken/CycleB.json: CycleA/B/A: templates include each other: Broken/CycleA -> Broken/CycleB -> Broken/CycleA" },
        { "Broken/CycleB", "Broken/CycleA.json: CycleB/A/B: templates include each other: Broken/CycleB -> Broken/CycleA -> Broken/CycleB" },
        { "Broken/BadReferences", "Broken/BadReferences.json: BadReferences: CallProbe.group[1]: template 'Broken/NotJson' is missing or broken" },
        { "Broken/BadReferences", "Broken/BadReferences.json: BadReferences: CallProbe.partner: template 'Platform/Parts/Panel' is a part (built only inside the templates that include it) and cannot be cloned on its own" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Wired: Button.onClick[0]: \"int\" must be an integer, not \"5\"" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Wired: Button.onClick[1]: component type 'TwinProbe' is ambiguous: WardPals.Tests.Platform.Twins.Left.TwinProbe and WardPals.Tests.Platform.Twins.Right.TwinProbe share that name" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Wired: Button.onClick[2]: \"string\" must be a string, not 5" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Wired: Button.onClick[3]: \"target\" must be a string, not 0" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Wired: Button.onClick[4]: takes one argument at most" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Wired: Button.onClick[5]: unknown key 'Int'" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Twin: component type 'TwinProbe' is ambiguous: WardPals.Tests.Platform.Twins.Left.TwinProbe and WardPals.Tests.Platform.Twins.Right.TwinProbe share that name" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Far: position: 1e39 is not a finite number that fits a float" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Huge: scale: -1e39 is not a finite number that fits a float" },
        { "Broken/BadWiring", "Broken/BadWiring.json: BadWiring/Spun: rotation: 1e400 is not a finite number that fits a float" },
        { "Broken/BadInclude", "Broken/BadInclude.json: BadInclude/Missing: included template 'Platform/Parts/NoSuchPanel': not found" },
        { "Broken/BadInclude", "Broken/BadInclude.json: BadInclude/Extra: 'children' cannot be used on a node that includes a template" },
        { "Broken/BadInclude", "Broken/BadInclude.json: BadInclude/Extra: overrides: no node 'Nowhere' in 'Platform/Parts/Panel'" },
        { "Broken/BadInclude", "Broken/BadInclude.json: BadInclude/Extra/Close: override: node 'Close' has no TextLabel" },
        { "Broken/BadInclude", "Broken/BadInclude.json: BadInclude/Extra/Close: override: unknown key 'colour'" },
        { "Broken/BadInclude", "Platform/Parts/Panel.json: BadInclude/Extra/Close: Button.onClick[0]: node 'BadInclude' has no ProbeScreenBase" },
        { "Broken/BadBinds", "Broken/BadBinds.json: BadBinds/Anchors: 'Platform/Parts/BindsOnly' binds fields of ProbeScreen or CallProbe, and the root 'BadBinds' including it has none" },
        { "Broken/BadTable", "Broken/BadTable.json: BadTable: ScreenTable.rows[0].value must be one of" },
        { "Broken/BadTable", "Broken/BadTable.json: BadTable: ScreenTable.rows[1].tile.id must be an integer" },
        { "Broken/BadTable", "Broken/BadTable.json: BadTable: ScreenTable.rows[2]: ScreenRow has no field 'colour'" },
        { "Broken/Looper", "Broken/Looper.json: Looper: CallProbe.partner: a template cannot name itself to clone later" },
        { "Broken/Converted", "Broken/Converted.json: Converted: DoseProbe.dose must be a dose such as \"2 spoons\"" },
        { "Broken/Converted", "Broken/Converted.json: Converted: DoseProbe.doses[1] must be a dose such as \"2 spoons\"" },
        { "Broken/Converted", "Broken/Converted.json: Converted: DoseProbe.next[1] must be one of Launch, Lab, Germs" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_of_composition_are_load_errors_with_file_node_and_field(string template, string expected)
    {
        // A fresh library for each row, so Errors holds nothing from templates loaded by other
        // rows.
        var library = Library();
        Assert.Null(library.Get(template));
        var found = library.Errors.Select(e => e.ToString()).ToList();
        // Matches by prefix and accepts further errors beside the wanted one. That lets a row stop
        // early, as "must be one of" does before the list of allowed names. On failure the message
        // prints every error found.
        Assert.True(found.Any(f => f.StartsWith(expected, StringComparison.Ordinal)), $"wanted: {expected}\nfound:\n{string.Join("\n", found)}");
    }

    [Fact]
    public void A_part_binds_its_own_nodes_to_the_screen_that_includes_it_however_deep()
    {
        var library = Library();
        var root = library.Require("Platform/Bound");
        // Close sits three levels below the root, yet the field that receives it is on the root's
        // ProbeScreen: the binding is written in the part and resolved against the including root.
        Assert.Same(root.Find("Corner/Anchors/Close"), root.GetComponent<ProbeScreen>()!.settingsClose);
    }

    [Fact]
    public void A_field_type_of_the_game_converts_through_its_own_converter_alone_and_in_lists()
    {
        var library = Library();
        var probe = library.Require("Platform/Converted").GetComponent<DoseProbe>()!;
        // DoseConverter splits "2 spoons" into count and unit. Dose is a record struct, so Equal
        // compares both values.
        Assert.Equal(new Dose(2, "spoons"), probe.dose);
        // The list and the array below it hold the same element type, so one converter for Dose
        // has to serve a single field and both kinds of collection.
        Assert.Equal(new[] { new Dose(1, "cup"), new Dose(3, "drops") }, probe.doses);
        Assert.Equal(new[] { new Dose(1, "pill") }, probe.byDay);
        // DoseConverter handles Dose only, so these enum fields show that the loader reads enum
        // names without a converter from the tests.
        Assert.Equal(ProbeScreenId.Lab, probe.screen);
        Assert.Equal(new[] { ProbeScreenId.Germs, ProbeScreenId.Launch }, probe.next);
    }

    [Fact]
    public void A_part_is_not_built_on_its_own_and_not_checked_by_itself()
    {
        var library = Library();
        // Asking for a part by itself yields null but records no error, unlike a broken template.
        // Only Require, which has to return a node, turns it into an exception.
        Assert.Null(library.Get("Platform/Parts/Panel"));
        Assert.Empty(library.Errors);
        var e = Assert.Throws<TemplateLoadException>(() => library.Require("Platform/Parts/Panel"));
        Assert.Contains("is a part", e.Message);
    }
}
