/*
 * Builds one archive per requested platform: it publishes the game, writes the notices, stages the
 * files in the layout of that platform, checks the result and packs it. Everything in between
 * lives in artifacts/package-work, which is emptied at the start. Problems found along the way are
 * gathered in one faults list instead of ending the run, so an archive may exist although the run
 * failed. The exit code tells: 0 for no faults, 1 for at least one, 2 when the options or the
 * repository folder were no use.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Packager;

// Makes the release packages: a zip for Windows, a zipped application bundle for macOS and a tar.gz for Linux,
// each with the game's icon, licence and third-party notices. Run through tools/package.sh.
var options = Options.Parse(args);
if (options == null) return 2;

// The current folder is tried first; the program's own folder is the fallback for a start from
// elsewhere.
var root = FindRepository(Directory.GetCurrentDirectory()) ?? FindRepository(AppContext.BaseDirectory);
if (root == null)
{
    Console.Error.WriteLine("package: run it from inside the repository (no WardPals.slnx above this folder)");
    return 2;
}
var props = XDocument.Load(Path.Combine(root, "Directory.Build.props"));
// Takes the first element of that name and throws if there is none, because archive names, bundle
// details and the checks all build on these values.
string Prop(string name) => props.Descendants(name).FirstOrDefault()?.Value ?? throw new InvalidDataException($"Directory.Build.props has no {name}");
var product = Prop("Product");
var version = Prop("Version");
var copyright = Prop("Copyright");
var texts = Path.Combine(root, "tools", "Packager", "Texts");
var output = Path.GetFullPath(options.Output ?? Path.Combine(root, "artifacts", "packages"));
var work = Path.Combine(root, "artifacts", "package-work");
Directory.CreateDirectory(output);
// Must come before the icon is written, since it deletes whatever the folder holds.
Recreate(work);

var clock = Stopwatch.StartNew();
var icons = IconSet.Draw(Path.Combine(root, "content", "art", "Icon", "WardPals.svg"));
var ico = Path.Combine(work, "WardPals.ico");
File.WriteAllBytes(ico, icons.Ico());

// The order is the order of search in Notices.Libraries. Unset or absent folders are dropped here,
// so its fault message names only folders that exist.
var packageRoots = new[]
{
    Environment.GetEnvironmentVariable("NUGET_PACKAGES"),
    Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages"),
    "/opt/nuget/packages",
}.Where(p => !string.IsNullOrEmpty(p) && Directory.Exists(p)).Cast<string>().ToList();

var faults = new List<string>();
var made = new List<(string File, long Bytes, long Unpacked)>();
foreach (var platform in options.Platforms)
{
    Console.WriteLine($"package: publishing {platform.Rid} ...");
    var publish = Path.Combine(work, "publish", platform.Rid);
    var publishArgs = new List<string> { "publish", Path.Combine(root, "src", "Desktop"), "-c", "Release", "-r", platform.Rid, "-o", publish, "-nologo", "-v", "quiet" };
    if (platform.Kind == Kind.Windows) publishArgs.Add($"-p:ApplicationIcon={ico}");
    // Without published files the later steps have nothing to work on, so this platform is skipped
    // and the next one still gets its turn.
    if (Run("dotnet", publishArgs, root) != 0) { faults.Add($"{platform.Rid}: dotnet publish failed"); continue; }

    // Symbols are reported but left in place: the archive is still made, and the fault turns the
    // exit code to 1.
    foreach (var symbols in Directory.EnumerateFiles(publish, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase)))
        faults.Add($"{platform.Rid}: debug symbols '{Path.GetFileName(symbols)}' are in the package");

    var libraries = Notices.Libraries(Path.Combine(publish, "WardPals.Desktop.deps.json"), packageRoots, out var missing);
    var notices = Notices.Write(libraries, texts, Path.Combine(root, "content", "fonts", "Quicksand-OFL.txt"), out var unlicensed);
    faults.AddRange(missing.Concat(unlicensed).Select(f => $"{platform.Rid}: {f}"));

    var stage = Path.Combine(work, "stage", platform.Rid);
    // Staging is a copy, so the renames and moves below leave the published folder as dotnet wrote
    // it.
    Recreate(stage);
    string archive;
    switch (platform.Kind)
    {
        case Kind.Windows:
        {
            var top = Path.Combine(stage, product);
            CopyFolder(publish, top);
            // A person looks for the game's name among the files; the program finds its code by the name it was built with.
            File.Move(Path.Combine(top, "WardPals.Desktop.exe"), Path.Combine(top, product + ".exe"));
            AddLegal(top, root, notices);
            // Read after the rename, so the check looks at the very file that goes into the
            // archive.
            var exe = WindowsExe.Read(Path.Combine(top, product + ".exe"));
            faults.AddRange(exe.Faults(product, version).Select(f => $"{platform.Rid}: {f}"));
            archive = Path.Combine(output, $"WardPals-{version}-windows-x64.zip");
            Archives.Zip(top, product, archive);
            break;
        }
        case Kind.MacOS:
        {
            var app = Path.Combine(stage, product + ".app");
            var contents = Path.Combine(app, "Contents");
            var resources = Path.Combine(contents, "Resources");
            // The game's content goes to Resources and everything else to MacOS. These two copies
            // also create Contents and Resources, which the writes below need.
            CopyFolder(publish, Path.Combine(contents, "MacOS"), except: "content");
            CopyFolder(Path.Combine(publish, "content"), Path.Combine(resources, "content"));
            File.WriteAllText(Path.Combine(contents, "Info.plist"), MacBundle.InfoPlist(product, "WardPals.Desktop", version, copyright));
            File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
            File.WriteAllBytes(Path.Combine(resources, MacBundle.IconFile), icons.Icns());
            AddLegal(resources, root, notices);
            // The check comes last, when the property list, icon and legal files are all in the
            // bundle.
            faults.AddRange(MacBundle.Faults(app, version).Select(f => $"{platform.Rid}: {f}"));
            archive = Path.Combine(output, $"WardPals-{version}-macos-arm64.zip");
            Archives.Zip(app, product + ".app", archive);
            break;
        }
        // As the default case it also gives archive a value on every path; a new Kind would be
        // packed as Linux until it gets its own case.
        default:
        {
            var top = Path.Combine(stage, "WardPals");
            CopyFolder(publish, top);
            LinuxDesktop.Add(top, texts, icons);
            AddLegal(top, root, notices);
            faults.AddRange(LinuxDesktop.Faults(top).Select(f => $"{platform.Rid}: {f}"));
            archive = Path.Combine(output, $"WardPals-{version}-linux-x64.tar.gz");
            Archives.TarGz(top, "WardPals", archive);
            break;
        }
    }
    // Sums the staged files rather than the published ones, so the added notices, licence and
    // icons count.
    long unpacked = Directory.EnumerateFiles(stage, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
    made.Add((archive, new FileInfo(archive).Length, unpacked));
}

Console.WriteLine();
foreach (var (file, bytes, unpacked) in made)
    Console.WriteLine($"  {Path.GetFileName(file),-36} {bytes / 1048576.0,7:F1} MiB  ({unpacked / 1048576.0:F1} MiB unpacked)");
Console.WriteLine($"package: {made.Count} packages in {output} ({clock.Elapsed.TotalSeconds:F0} s)");
foreach (var fault in faults) Console.Error.WriteLine($"package: {fault}");
// After a fault the work folder stays, even without --keep-work, so the staged files can be
// examined.
if (!options.KeepWork && faults.Count == 0) Directory.Delete(work, recursive: true);
return faults.Count == 0 ? 0 : 1;

static void AddLegal(string folder, string root, string notices)
{
    File.Copy(Path.Combine(root, "LICENSE"), Path.Combine(folder, "LICENSE.txt"), overwrite: true);
    File.WriteAllText(Path.Combine(folder, "THIRD-PARTY-NOTICES.txt"), notices);
}

// Walks from the start folder up to the root of the file system and returns the first folder that
// holds the solution file, or null.
static string? FindRepository(string start)
{
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "WardPals.slnx"))) return dir.FullName;
    return null;
}

static void Recreate(string folder)
{
    if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    Directory.CreateDirectory(folder);
}

static void CopyFolder(string from, string to, string? except = null)
{
    Directory.CreateDirectory(to);
    foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
    {
        var rel = Path.GetRelativePath(from, file);
        if (except != null && rel.StartsWith(except + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
        var target = Path.Combine(to, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target, overwrite: true);
    }
}

// Each argument is passed on its own, so paths with spaces need no quoting. Output is not
// redirected and shows on the console; the call blocks until the program ends.
static int Run(string program, IEnumerable<string> arguments, string folder)
{
    var psi = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false };
    foreach (var a in arguments) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    p.WaitForExit();
    return p.ExitCode;
}
