namespace ContentSounds;

/// <summary>The one-shot sound effects, at 44.1 kHz.</summary>
static class Effects
{
    public const int Rate = 44100;

    /// <summary>A cube joining the stack: a soft, round pop whose pitch drops fast, with a tiny breath of noise at the front.</summary>
    public static Mix CubeCollect()
    {
        var mix = new Mix(Rate, 0.16, looping: false);
        var body = new Oscillator(Rate);
        var overtone = new Oscillator(Rate);
        var noise = new Noise(11);
        var breath = new OnePole(2500, Rate);
        var s = mix.samples;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double hz = 420 + 950 * Math.Exp(-t / 0.010);
            double pop = body.Next(hz) * Envelope.Percussive(t, 0.0015, 0.040)
                + 0.25 * overtone.Next(hz * 2) * Envelope.Percussive(t, 0.0015, 0.016);
            double click = breath.Next(noise.Next()) * Envelope.Percussive(t, 0.0005, 0.003);
            s[i] = (float)(pop + 0.6 * click);
        }
        mix.FadeOutTail(0.02);
        mix.NormalisePeak(-3);
        return mix;
    }

    /// <summary>A gem picked up: two bright bell strikes a fifth apart (E6 then B6), ringing out.</summary>
    public static Mix GemCollect()
    {
        var mix = new Mix(Rate, 0.9, looping: false);
        mix.Add(0, Bell(Pitch.Hz(88), 0.9), 0.8);
        mix.Add(0.075, Bell(Pitch.Hz(95), 0.825));
        mix.FadeOutTail(0.05);
        mix.NormalisePeak(-3);
        return mix;
    }

    /// <summary>Partials of a struck metal bar: the higher ones die away first, and a slightly detuned octave shimmers.</summary>
    static float[] Bell(double hz, double seconds)
    {
        ReadOnlySpan<double> ratio = [1, 2.76, 5.40];
        ReadOnlySpan<double> level = [1, 0.35, 0.12];
        ReadOnlySpan<double> decay = [0.26, 0.10, 0.05];
        var note = new float[(int)(seconds * Rate)];
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            double v = 0;
            for (int p = 0; p < ratio.Length; p++)
                if (hz * ratio[p] < Rate * 0.45) v += level[p] * Math.Sin(2 * Math.PI * hz * ratio[p] * t) * Envelope.Percussive(t, 0.001, decay[p]);
            v += 0.15 * Math.Sin(2 * Math.PI * (hz * 2 + 3) * t) * Envelope.Percussive(t, 0.001, 0.18);
            note[i] = (float)v;
        }
        return note;
    }

    /// <summary>A cube knocked off: an airy swish rising fast, cut off by a short wet chop.</summary>
    public static Mix FruitSlice()
    {
        var mix = new Mix(Rate, 0.26, looping: false);
        var noise = new Noise(23);
        var swish = new BandPass(Rate, 2.5);
        var squelch = new BandPass(Rate, 4);
        var chop = new Oscillator(Rate);
        const double Cut = 0.085;
        var s = mix.samples;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double white = noise.Next();
            double centre = 1200 * Math.Pow(6500 / 1200.0, Math.Min(t / Cut, 1));
            double swishLevel = t < Cut ? Math.Pow(Math.Sin(Math.PI / 2 * t / Cut), 2) : Math.Exp(-(t - Cut) / 0.012);
            double v = swish.Next(white, centre) * swishLevel;
            double after = t - Cut;
            if (after >= 0)
            {
                v += 0.55 * chop.Next(110 + 90 * Math.Exp(-after / 0.02)) * Envelope.Percussive(after, 0.001, 0.035);
                v += 0.9 * squelch.Next(white, 900) * Envelope.Percussive(after, 0.001, 0.03);
            }
            s[i] = (float)v;
        }
        mix.FadeOutTail(0.03);
        mix.NormalisePeak(-3);
        return mix;
    }

    /// <summary>The finish: a brassy rising arpeggio G4 C5 E5 G5 that lands on a held C6 over a C major chord.</summary>
    public static Mix LevelComplete()
    {
        var mix = new Mix(Rate, 1.75, looping: false);
        (double start, double length, int note)[] run = [(0, 0.11, 67), (0.12, 0.11, 72), (0.24, 0.11, 76), (0.36, 0.22, 79)];
        foreach (var (start, length, note) in run) mix.Add(start, Brass(Pitch.Hz(note), length, vibrato: false), 0.8);
        const double Land = 0.62;
        mix.Add(Land, Brass(Pitch.Hz(84), 0.85, vibrato: true));
        foreach (var note in new[] { 60, 64, 67 }) mix.Add(Land, Brass(Pitch.Hz(note), 0.85, vibrato: false), 0.35);
        mix.Add(Land, Brass(Pitch.Hz(48), 0.85, vibrato: false), 0.3);
        mix.FadeOutTail(0.05);
        mix.NormalisePeak(-2);
        return mix;
    }

    /// <summary>
    /// A brass-like note: harmonics falling as 1/n, the upper ones opening up as the note swells, and a gentle
    /// vibrato on a held note.
    /// </summary>
    static float[] Brass(double hz, double length, bool vibrato)
    {
        const double Attack = 0.025, Release = 0.22;
        var note = new float[(int)((length + Release) * Rate)];
        Span<double> amplitudes = stackalloc double[10];
        double phase = 0;
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            // The level sinks a little while held, and the release starts from wherever it got to.
            double env = Envelope.Smooth(t, Attack, length, Release) * (1 - 0.25 * Math.Min(t, length) / Math.Max(length, 0.3));
            for (int n = 1; n <= amplitudes.Length; n++) amplitudes[n - 1] = Math.Pow(env, 1 + 0.3 * (n - 1)) / n;
            double wobble = vibrato ? 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(Math.Max(t - 0.2, 0) / 0.2, 1) : 1;
            note[i] = (float)Harmonics.Sum(phase, hz * wobble, Rate, amplitudes);
            phase += 2 * Math.PI * hz * wobble / Rate;
        }
        return note;
    }
}
