using SoundSynth;
using SoundSynth.Effects;
using SoundSynth.Music;
using SoundSynth.Synthesis;

// Makes every sound the game plays. Re-run after changing a recipe; the output is the same every time.
string? folder = args.Length > 0 ? Path.GetFullPath(args[0]) : OutputFolder.FindDefault(Directory.GetCurrentDirectory());
if (folder is null)
{
    Console.Error.WriteLine("No content/ folder above the current directory. Run from inside the repository, or pass an output folder.");
    return 2;
}
Directory.CreateDirectory(folder);

var effects = SoundCatalogue.Effects
    .AsParallel().AsOrdered()
    .Select(effect => (Name: effect.FileName, Samples: Mastering.FinishEffect(effect.Render())))
    .ToList();
var music = MusicRenderer.Render();

// "over music" is the heard RMS above the loudest stretch of the tune as long as the effect; "> 5 kHz" the share
// of its energy above 5 kHz.
Console.WriteLine($"{"file",-22} {"seconds",8} {"peak dB",8} {"RMS dB",8} {"heard RMS",10} {"over music",11} {"> 5 kHz",8}");
foreach (var (name, samples) in effects.Append((Name: SoundCatalogue.MusicFileName, Samples: music)))
{
    Wav.Write(Path.Combine(folder, name), samples);
    double heard = Loudness.AudibleRmsDb(samples);
    string over = name == SoundCatalogue.MusicFileName ? "" : $"{heard - Loudness.LoudestStretchRmsDb(music, Audio.Seconds(samples.Length)):F1}";
    Console.WriteLine(
        $"{name,-22} {Audio.Seconds(samples.Length),8:F3} {Loudness.PeakDb(samples),8:F1} {Loudness.RmsDb(samples),8:F1} {heard,10:F1} {over,11} {100 * Loudness.ShareAbove(samples, 5000),7:F1}%");
}

var seam = LoopSeam.Measure(music);
Console.WriteLine($"Music loop seam: jump {seam.Jump:F5}, typical step {seam.TypicalStep:F5}, largest step {seam.LargestStep:F5}.");
Console.WriteLine($"Wrote {effects.Count + 1} files to {folder}");

var problems = SoundRules.Check(effects, music);
foreach (var problem in problems) Console.Error.WriteLine($"Rule broken: {problem}");
return problems.Count == 0 ? 0 : 1;
