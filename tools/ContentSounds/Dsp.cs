namespace ContentSounds;

static class Pitch
{
    public static double Hz(int midiNote) => 440 * Math.Pow(2, (midiNote - 69) / 12.0);
}

/// <summary>Envelope shapes, each 0 outside the note.</summary>
static class Envelope
{
    /// <summary>Linear attack, then an exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Percussive(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>A smooth (raised-cosine) attack, a held level, and a smooth release after <paramref name="length"/>.</summary>
    public static double Smooth(double t, double attack, double length, double release)
    {
        if (t < 0 || t > length + release) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t <= length) return 1;
        return 0.5 + 0.5 * Math.Cos(Math.PI * (t - length) / release);
    }
}

/// <summary>White noise from a fixed seed, so the tool writes the same files every time.</summary>
sealed class Noise(ulong seed)
{
    ulong _state = seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return (_state >> 11) * (2.0 / (1UL << 53)) - 1;
    }
}

/// <summary>One-pole low-pass.</summary>
sealed class OnePole(double cutoffHz, int rate)
{
    readonly double _a = Math.Exp(-2 * Math.PI * cutoffHz / rate);
    double _y;

    public double Next(double x) => _y = (1 - _a) * x + _a * _y;
}

/// <summary>State-variable band-pass whose centre may move every sample.</summary>
sealed class BandPass(int rate, double q)
{
    double _low, _band;

    public double Next(double x, double centreHz)
    {
        double f = 2 * Math.Sin(Math.PI * Math.Min(centreHz, rate / 6.0) / rate);
        _low += f * _band;
        double high = x - _low - _band / q;
        _band += f * high;
        return _band;
    }
}

/// <summary>A phase that advances by a frequency that may change every sample.</summary>
sealed class Oscillator(int rate)
{
    double _phase;

    public double Next(double hz)
    {
        double value = Math.Sin(_phase);
        _phase += 2 * Math.PI * hz / rate;
        if (_phase > 2 * Math.PI) _phase -= 2 * Math.PI;
        return value;
    }
}

/// <summary>Sums sine harmonics of a fundamental, leaving out any that would fold back above half the rate.</summary>
static class Harmonics
{
    public static double Sum(double phase, double hz, int rate, ReadOnlySpan<double> amplitudes)
    {
        double sum = 0;
        for (int n = 1; n <= amplitudes.Length; n++)
        {
            if (hz * n >= rate * 0.45) break;
            sum += amplitudes[n - 1] * Math.Sin(n * phase);
        }
        return sum;
    }
}
