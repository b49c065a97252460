using System.Globalization;
using Quenmarrow.SoundGen;

// Renders every sound of the game into src/Game/data/Sounds (or the folder given as the first argument):
// Music/{NAME}.wav (stereo) and Sfx/{NAME}.wav (mono), 16-bit PCM at 44.1 kHz. The output is deterministic.
string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Game", "data", "Sounds");
string musicDir = Path.Combine(outDir, "Music");
string sfxDir = Path.Combine(outDir, "Sfx");

var (left, right) = Music.Render();
Wav.Write(Path.Combine(musicDir, "BOSS.wav"), left, right);
Report("Music/BOSS", left.Length, Math.Max(Env.Peak(left), Env.Peak(right)));

foreach (var (name, make) in Effects.All)
{
    var clip = make();
    Wav.Write(Path.Combine(sfxDir, name + ".wav"), clip);
    Report("Sfx/" + name, clip.Length, Env.Peak(clip));
}
return 0;

static void Report(string name, int samples, double peak) =>
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-26} {1,7:0.000} s  peak {2,6:0.00} dBFS",
        name, samples / (double)Wav.SampleRate, 20 * Math.Log10(Math.Max(peak, 1e-9))));

static string FindRepoRoot()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quenmarrow.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new InvalidOperationException("Run from inside the repository, or pass the output folder.");
}
