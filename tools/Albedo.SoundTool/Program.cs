/*
 * Runs top to bottom in one of two modes, both reporting through Print. With --measure it reads
 * existing clips and writes no audio. Otherwise each Palette recipe builds a Synth, whose sample
 * buffer is levelled, given a clean ending, written by Wave and then measured, so the printed
 * figures include that ending.
 */
using System.Globalization;
using Albedo.SoundTool;

// Makes every sound of the game into content/audio and prints each clip's length, peak and loudness.
//   dotnet run --project tools/Albedo.SoundTool -- [output folder]   (default: content/audio of the repository)
//   dotnet run --project tools/Albedo.SoundTool -- --measure FOLDER   (only measure the .wav files there)

var culture = CultureInfo.InvariantCulture;
if (args.Length == 2 && args[0] == "--measure")
{
    Console.WriteLine("clip                     length s  peak dBFS  RMS dBFS  loudest 100 ms dBFS");
    // Ordinal order keeps the table the same whatever order the file system lists files in.
    foreach (string file in Directory.GetFiles(args[1], "*.wav").Order(StringComparer.Ordinal))
    {
        var s = Wave.Read(file, out int rate);
        Print(Path.GetFileNameWithoutExtension(file), s, rate);
    }
    return 0;
}

string output = args.Length > 0 ? args[0] : FindContentAudio();
Directory.CreateDirectory(output);
long total = 0;
Console.WriteLine("clip                     length s  peak dBFS  RMS dBFS  loudest 100 ms dBFS");
foreach (var recipe in Palette.All)
{
    var synth = recipe.Make();
    var samples = synth.Samples;
    var (target, ceiling) = Palette.Balance(recipe.Kind);
    Levels.Balance(samples, synth.SampleRate, target, ceiling);
    // A loop must not be faded, since the dip would be heard on every repeat; a one-shot fades
    // over its last 0.02 s.
    if (synth.Circular)
        samples = Loops.StartAtZeroCrossing(samples);
    else
        Loops.FadeEnd(samples, synth.SampleRate, 0.02);
    total += Wave.Write(Path.Combine(output, recipe.Name + ".wav"), samples, synth.SampleRate);
    Print(recipe.Name, samples, synth.SampleRate);
    // In a loop the last sample is followed by the first, so a seam step well above the largest
    // inner step would click.
    if (synth.Circular)
        Console.WriteLine(string.Create(culture, $"    loop seam: last {samples[^1]:F5}, first {samples[0]:F5}, step {Math.Abs(samples[0] - samples[^1]):F5} (largest step inside {Loops.LargestStep(samples):F5})"));
}
Console.WriteLine(string.Create(culture, $"{Palette.All.Count} clips, {total / 1024.0 / 1024.0:F2} MB in {output}"));
return 0;

void Print(string name, double[] s, int rate) =>
    Console.WriteLine(string.Create(culture,
        $"{name,-24} {s.Length / (double)rate,8:F2}  {Levels.PeakDb(s),9:F1}  {Levels.RmsDb(s),8:F1}  {Levels.LoudestWindowDb(s, rate),8:F1}"));

static string FindContentAudio()
{
    // Climbs from the working directory, not the executable's; started in tools/Albedo.SoundTool,
    // it finds the root two levels up.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Albedo.slnx")))
            return Path.Combine(dir.FullName, "content", "audio");
    }
    throw new InvalidOperationException("Run this inside the repository, or name the output folder.");
}
