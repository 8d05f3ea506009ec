namespace ContentSounds;

/// <summary>
/// The background loop: 16 bars of 4/4 at 120 beats a minute (32 s) in C major. A soft pad holds the chords, a
/// round bass and a marimba-like arpeggio keep the pulse, a shaker ticks the off-beats, and from bar 5 a gentle
/// kick and a flute-like melody join. Rendered into a looping mix, so it repeats without a seam.
/// </summary>
static class Music
{
    public const int Rate = 22050;
    const double Beat = 0.5;
    const int BeatsPerBar = 4;

    /// <summary>One chord a bar: its three pad notes (close voicing around middle C) and the bass root.</summary>
    static readonly (int[] pad, int root)[] Chords =
    [
        C, G, Am, F,
        C, G, F, G,
        Am, F, C, G,
        F, G, C, G,
    ];

    static (int[], int) C => ([60, 64, 67], 36);
    static (int[], int) G => ([59, 62, 67], 43);
    static (int[], int) Am => ([60, 64, 69], 45);
    static (int[], int) F => ([60, 65, 69], 41);

    /// <summary>The melody from bar 5 on: (beats long, note), 0 for a rest; each bar adds up to four beats.</summary>
    static readonly (double beats, int note)[] Melody =
    [
        (1, 79), (0.5, 76), (0.5, 79), (1.5, 84), (0.5, 83),    // C
        (1, 83), (0.5, 81), (0.5, 79), (2, 74),                 // G
        (1, 81), (0.5, 84), (0.5, 81), (1, 77), (0.5, 79), (0.5, 81), // F
        (1, 79), (0.5, 77), (0.5, 76), (2, 74),                 // G
        (1.5, 76), (0.5, 72), (1, 69), (1, 72),                 // Am
        (1.5, 77), (0.5, 76), (1, 72), (1, 69),                 // F
        (1, 79), (1, 76), (0.5, 72), (0.5, 74), (1, 76),        // C
        (2, 74), (1, 71), (1, 74),                              // G
        (1, 81), (0.5, 79), (0.5, 77), (1.5, 84), (0.5, 81),    // F
        (1, 83), (0.5, 81), (0.5, 79), (2, 74),                 // G
        (1, 76), (0.5, 79), (0.5, 76), (2, 72),                 // C
        (1, 74), (1, 71), (2, 67),                              // G
    ];

    const int MelodyFromBar = 4;

    public static Mix BackgroundMusic()
    {
        double length = Chords.Length * BeatsPerBar * Beat;
        var dry = new Mix(Rate, length, looping: true);
        var send = new Mix(Rate, length, looping: true);
        var noise = new Noise(5);

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            double at = bar * BeatsPerBar * Beat;
            var (pad, root) = Chords[bar];
            foreach (var note in pad) dry.Add(at, Pad(Pitch.Hz(note), BeatsPerBar * Beat), 0.10);

            (double beat, double beats, int offset)[] bass = [(0, 1.4, 0), (1.5, 0.45, 0), (2, 0.9, 7), (3, 0.9, 12)];
            foreach (var (beat, beats, offset) in bass) dry.Add(at + beat * Beat, Bass(Pitch.Hz(root + offset), beats * Beat), 0.30);

            int[] arpeggio = [0, 2, 1, 2, 0, 2, 1, 2];
            for (int e = 0; e < arpeggio.Length; e++)
            {
                var pluck = Marimba(Pitch.Hz(pad[arpeggio[e]] + 12));
                dry.Add(at + e * Beat / 2, pluck, 0.06);
                send.Add(at + e * Beat / 2, pluck, 0.05);
            }

            for (int b = 0; b < BeatsPerBar; b++)
            {
                dry.Add(at + (b + 0.5) * Beat, Shaker(noise), b % 2 == 1 ? 0.05 : 0.035);
                if (bar >= MelodyFromBar && b % 2 == 0) dry.Add(at + b * Beat, Kick(), 0.32);
            }
        }

        double time = MelodyFromBar * BeatsPerBar * Beat;
        foreach (var (beats, note) in Melody)
        {
            if (note != 0)
            {
                var flute = Flute(Pitch.Hz(note), beats * Beat * 0.92);
                dry.Add(time, flute, 0.16);
                send.Add(time, flute, 0.12);
            }
            time += beats * Beat;
        }

        dry.Add(send.Echo(0.75 * Beat, 0.35, 2500));
        dry.NormalisePeak(-3);
        return dry;
    }

    /// <summary>Two slightly detuned soft tones with a slow swell, so chords breathe rather than start.</summary>
    static float[] Pad(double hz, double length)
    {
        const double Attack = 0.35, Release = 0.6;
        ReadOnlySpan<double> amplitudes = [1, 0.3, 0.1];
        var note = new float[(int)((length + Release) * Rate)];
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            double env = Envelope.Smooth(t, Attack, length, Release);
            double v = Harmonics.Sum(2 * Math.PI * hz * 1.0023 * t, hz, Rate, amplitudes)
                + Harmonics.Sum(2 * Math.PI * hz / 1.0023 * t, hz, Rate, amplitudes);
            note[i] = (float)(0.5 * v * env);
        }
        return note;
    }

    static float[] Bass(double hz, double length)
    {
        const double Release = 0.06;
        ReadOnlySpan<double> amplitudes = [1, 0.35, 0.1];
        var note = new float[(int)((length + Release) * Rate)];
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            double env = Envelope.Percussive(t, 0.006, 0.35) * Envelope.Smooth(t, 0.001, length, Release);
            note[i] = (float)(Harmonics.Sum(2 * Math.PI * hz * t, hz, Rate, amplitudes) * env);
        }
        return note;
    }

    /// <summary>A wooden pluck: the fundamental and a quickly fading fourth harmonic.</summary>
    static float[] Marimba(double hz)
    {
        var note = new float[(int)(0.45 * Rate)];
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            double v = Math.Sin(2 * Math.PI * hz * t) * Envelope.Percussive(t, 0.002, 0.16)
                + 0.3 * Math.Sin(2 * Math.PI * hz * 4 * t) * Envelope.Percussive(t, 0.001, 0.03);
            note[i] = (float)(v * Envelope.Smooth(t, 0.001, 0.4, 0.05));
        }
        return note;
    }

    /// <summary>A breathy lead: mostly odd harmonics, a soft attack, and vibrato that grows in as the note holds.</summary>
    static float[] Flute(double hz, double length)
    {
        const double Release = 0.12;
        ReadOnlySpan<double> amplitudes = [1, 0.2, 0.15, 0.03, 0.05];
        var note = new float[(int)((length + Release) * Rate)];
        double phase = 0;
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            double depth = 0.003 * Math.Min(Math.Max(t - 0.15, 0) / 0.3, 1);
            double f = hz * (1 + depth * Math.Sin(2 * Math.PI * 5 * t));
            double env = Envelope.Smooth(t, 0.03, length, Release) * (1 - 0.15 * Math.Min(t, length) / Math.Max(length, 0.5));
            note[i] = (float)(Harmonics.Sum(phase, f, Rate, amplitudes) * env);
            phase += 2 * Math.PI * f / Rate;
        }
        return note;
    }

    /// <summary>A soft, round kick: a sine falling from 110 to 45 Hz.</summary>
    static float[] Kick()
    {
        var note = new float[(int)(0.3 * Rate)];
        var osc = new Oscillator(Rate);
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            double v = osc.Next(45 + 65 * Math.Exp(-t / 0.03)) * Envelope.Percussive(t, 0.002, 0.09);
            note[i] = (float)(v * Envelope.Smooth(t, 0.001, 0.25, 0.05));
        }
        return note;
    }

    /// <summary>High noise (white minus its low part) in a quick tick.</summary>
    static float[] Shaker(Noise noise)
    {
        var note = new float[(int)(0.12 * Rate)];
        var low = new OnePole(4000, Rate);
        for (int i = 0; i < note.Length; i++)
        {
            double t = i / (double)Rate;
            double white = noise.Next();
            note[i] = (float)((white - low.Next(white)) * Envelope.Percussive(t, 0.004, 0.025) * Envelope.Smooth(t, 0.001, 0.1, 0.02));
        }
        return note;
    }
}
