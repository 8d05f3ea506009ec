using ContentSounds;

// Writes the committed sounds under src/Korvelle/Content/Sounds: the four sound effects (mono, 44.1 kHz) and the
// background loop (mono, 22.05 kHz), each 16-bit WAV. Run from the repository root.
var folder = Path.Combine(args.Length > 0 ? args[0] : Path.Combine("src", "Korvelle", "Content"), "Sounds");
Directory.CreateDirectory(folder);
(string name, Mix mix)[] sounds =
[
    ("CubeCollect", Effects.CubeCollect()),
    ("GemCollect", Effects.GemCollect()),
    ("FruitSlice", Effects.FruitSlice()),
    ("LevelComplete", Effects.LevelComplete()),
    ("BackgroundMusic", Music.BackgroundMusic()),
];
foreach (var (name, mix) in sounds)
{
    Wav.Write(Path.Combine(folder, name + ".wav"), mix.samples, mix.rate);
    var s = mix.samples;
    double peak = s.Max(Math.Abs);
    double rms = Math.Sqrt(s.Average(x => (double)x * x));
    var line = $"{name}: {s.Length / (double)mix.rate:0.000} s at {mix.rate} Hz, peak {Db(peak):0.0} dBFS, rms {Db(rms):0.0} dBFS";
    if (mix.looping)
    {
        // The seam is clean when the step from the last sample to the first is no bigger than the mix's usual steps.
        double largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        line += $", loop step {Math.Abs(s[0] - s[^1]):0.0000} (largest step inside {largestStep:0.0000})";
    }
    Console.WriteLine(line);
}

static double Db(double amplitude) => 20 * Math.Log10(amplitude);
