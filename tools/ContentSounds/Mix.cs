namespace ContentSounds;

/// <summary>
/// A mono buffer that notes are added into. A looping mix wraps whatever runs past its end back to its start, so a
/// tail that rings over the loop point sounds at the beginning and the last sample flows into the first.
/// </summary>
sealed class Mix
{
    public Mix(int rate, double seconds, bool looping)
    {
        this.rate = rate;
        this.looping = looping;
        samples = new float[(int)Math.Round(seconds * rate)];
    }

    public int rate { get; }
    public bool looping { get; }
    public float[] samples { get; }

    public int SampleAt(double seconds) => (int)Math.Round(seconds * rate);

    public void Add(double startSeconds, float[] note, double gain = 1)
    {
        int start = SampleAt(startSeconds);
        for (int i = 0; i < note.Length; i++)
        {
            int at = start + i;
            if (looping) at %= samples.Length;
            else if (at >= samples.Length) break;
            samples[at] += (float)(note[i] * gain);
        }
    }

    public void Add(Mix other, double gain = 1)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] += (float)(other.samples[i] * gain);
    }

    /// <summary>
    /// Feedback echo, low-passed in the loop so repeats grow darker. A looping mix is run through twice and the
    /// second pass kept, so the echoes of the end already sound at the start.
    /// </summary>
    public Mix Echo(double delaySeconds, double feedback, double cutoffHz)
    {
        int delay = SampleAt(delaySeconds);
        int n = samples.Length;
        var line = new float[delay];
        var wet = new Mix(rate, n / (double)rate, looping);
        var lowPass = new OnePole(cutoffHz, rate);
        int passes = looping ? 2 : 1;
        int cursor = 0;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float delayed = line[cursor];
                line[cursor] = (float)(samples[i] + lowPass.Next(delayed) * feedback);
                cursor = (cursor + 1) % delay;
                wet.samples[i] = delayed;
            }
        }
        return wet;
    }

    /// <summary>Scales the whole mix so its loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public void NormalisePeak(double peakDb)
    {
        float peak = samples.Max(Math.Abs);
        if (peak == 0) return;
        var scale = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>A short fade to zero at the end, so a one-shot sound never stops on a step.</summary>
    public void FadeOutTail(double seconds)
    {
        int fade = Math.Min(SampleAt(seconds), samples.Length);
        for (int i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
    }
}
