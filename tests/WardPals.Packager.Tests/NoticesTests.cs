/*
 * Feeds Notices a made-up package folder and dependency file, then checks the libraries it finds
 * and the text and faults it produces. Package writes the packages and DepsJson lists them under a
 * platform target. Notices.Libraries reads both and reports packages it cannot find; its result
 * goes on to Notices.Write with the repository's licence texts and the path of a font licence. One
 * test uses a set that must pass without faults, the other a set in which each library must be
 * reported.
 */
using Packager;

namespace WardPals.Packager.Tests;

/// <summary>The notices are built from what a published folder really ships, and refuse a library with no licence.</summary>
public sealed class NoticesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-notices-").FullName;
    /// <summary>
    /// Points into the repository and not the temporary folder, so Write works with the texts kept
    /// beside the packager.
    /// </summary>
    private static readonly string Texts = Path.Combine(Repository.Root, "tools", "Packager", "Texts");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Package(string id, string version, string? expression, string? copyright = null, string? licenceFile = null, string? notices = null)
    {
        var folder = Path.Combine(_dir, "packages", id.ToLowerInvariant(), version);
        Directory.CreateDirectory(folder);
        var licence = expression != null ? $"<license type=\"expression\">{expression}</license>" : "";
        var owner = copyright != null ? $"<copyright>{copyright}</copyright>" : "";
        File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"),
            $"<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata>" +
            $"<id>{id}</id><version>{version}</version><authors>Some Author</authors>{licence}{owner}</metadata></package>");
        if (licenceFile != null) File.WriteAllText(Path.Combine(folder, "LICENSE.txt"), licenceFile);
        if (notices != null) File.WriteAllText(Path.Combine(folder, "THIRD-PARTY-NOTICES.txt"), notices);
        return folder;
    }

    /// <summary>A dependency file whose platform target lists the given libraries, with what each ships.</summary>
    private string DepsJson(params (string Name, string Type, string Assets)[] libraries)
    {
        // Assets is a piece of raw JSON, such as Runtime or Native, set inside the library's
        // object. The same name and version is the key in both lists.
        var target = string.Join(",", libraries.Select(l => $"\"{l.Name}\": {{ {l.Assets} }}"));
        var list = string.Join(",", libraries.Select(l => $"\"{l.Name}\": {{ \"type\": \"{l.Type}\" }}"));
        var file = Path.Combine(_dir, "game.deps.json");
        // The plain framework target is empty and the linux-x64 one holds the libraries, so a
        // reader that used the first target would find nothing.
        File.WriteAllText(file, $"{{ \"targets\": {{ \".NETCoreApp,Version=v10.0\": {{}}, \".NETCoreApp,Version=v10.0/linux-x64\": {{ {target} }} }}, \"libraries\": {{ {list} }} }}");
        return file;
    }

    private const string Runtime = "\"runtime\": { \"lib/a.dll\": {} }";
    private const string Native = "\"native\": { \"lib/a.so\": {} }";

    [Fact]
    public void Every_shipped_library_is_listed_with_its_licence_text_and_the_notices_it_passes_on()
    {
        Package("Drawing", "2.0.0", "MIT", copyright: "Copyright © Drawing Folk");
        Package("Raylib-cs", "7.0.2", "Zlib");
        Package("Vectors", "1.0.0", "MS-PL");
        Package("Native.Linux", "2.0.0", "MIT", licenceFile: "THE NATIVE LICENCE FILE", notices: "SKIA NOTICES");
        Package("Native.Other", "2.0.0", "MIT", licenceFile: "THE NATIVE LICENCE FILE", notices: "SKIA NOTICES");
        Package("microsoft.netcore.app.runtime.linux-x64", "10.0.1", "MIT", licenceFile: "RUNTIME LICENCE", notices: "RUNTIME NOTICES");
        // With no licence expression and no licence file this package would be a fault if it
        // counted as shipped, so the empty fault list below also depends on its being left out.
        Package("BuildOnly", "1.0.0", null);
        // Two entries must drop out: Game ships a runtime file but is a project, and BuildOnly has
        // neither runtime nor native files. The runtime pack is listed with a runtimepack. prefix,
        // which has to be removed before its id matches the package folder.
        var deps = DepsJson(("Game/1.0.0", "project", Runtime), ("Drawing/2.0.0", "package", Runtime), ("Raylib-cs/7.0.2", "package", Native),
            ("Vectors/1.0.0", "package", Runtime), ("Native.Linux/2.0.0", "package", Native), ("Native.Other/2.0.0", "package", Native),
            ("runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1", "runtimepack", Runtime), ("BuildOnly/1.0.0", "package", "\"dependencies\": {}"));

        var libraries = Notices.Libraries(deps, new[] { Path.Combine(_dir, "packages") }, out var missing);
        Assert.Empty(missing);
        // The order counts too: the result has to follow the dependency file. That makes
        // Native.Linux the first of the two with the same notices, and so the one the pointer
        // names.
        Assert.Equal(new[] { "Drawing", "Raylib-cs", "Vectors", "Native.Linux", "Native.Other", "Microsoft.NETCore.App.Runtime.linux-x64" },
            libraries.Select(l => l.Id));

        var font = Path.Combine(_dir, "OFL.txt");
        File.WriteAllText(font, "SIL OPEN FONT LICENSE Version 1.1");
        var text = Notices.Write(libraries, Texts, font, out var faults);
        Assert.Empty(faults);
        Assert.Contains("Copyright © Drawing Folk", text);                       // MIT filled in from the package
        Assert.Contains("Permission is hereby granted, free of charge", text);
        Assert.Contains("Copyright (c) Some Author and contributors", text);     // no copyright line: its authors
        Assert.Contains("Altered source versions must be plainly marked as such", text); // zlib
        Assert.Contains("Microsoft Public License (Ms-PL)", text);
        Assert.Contains("raylib - Copyright (c) 2013-2024 Ramon Santamaria", text); // the native library inside Raylib-cs
        Assert.Contains("RUNTIME NOTICES", text);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", text);
        Assert.Equal(1, Count(text, "SKIA NOTICES"));                           // the same notices once, then a pointer
        Assert.Contains("are the same as those of Native.Linux", text);
        Assert.DoesNotContain("BuildOnly", text);                                // nothing of it ships
    }

    [Fact]
    public void A_library_without_a_licence_file_or_a_known_licence_stops_the_packaging()
    {
        Package("Mystery", "0.1.0", "LicenseRef-Custom");
        Package("Silent", "0.2.0", null);
        // Gone has no folder, so Libraries itself reports it as missing. The other two are found
        // and become faults only in Write: Mystery for an expression with no known text, Silent
        // for having no licence at all.
        var deps = DepsJson(("Mystery/0.1.0", "package", Runtime), ("Silent/0.2.0", "package", Runtime), ("Gone/1.0.0", "package", Runtime));

        var libraries = Notices.Libraries(deps, new[] { Path.Combine(_dir, "packages") }, out var missing);
        Assert.Contains(missing, m => m.StartsWith("Gone 1.0.0 is not in the package folders", StringComparison.Ordinal));
        // The font licence was never written at this path, which must add a fault of its own
        // beside those of the libraries.
        Notices.Write(libraries, Texts, Path.Combine(_dir, "no-font.txt"), out var faults);
        Assert.Contains(faults, f => f.StartsWith("Mystery 0.1.0", StringComparison.Ordinal) && f.Contains("LicenseRef-Custom"));
        Assert.Contains(faults, f => f.StartsWith("Silent 0.2.0", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("font"));
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        // Moves on by one character after each hit, so overlapping matches count: "aa" occurs
        // twice in "aaa". A hit on the last character makes the next start equal to text.Length,
        // which IndexOf accepts and answers with -1.
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
