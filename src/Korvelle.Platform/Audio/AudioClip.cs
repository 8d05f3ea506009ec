namespace Korvelle.Platform.Audio;

/// <summary>A sound loaded by resource path (WAV or OGG under Content/).</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length)
    {
        this.path = path;
        this.length = length;
    }

    public string path { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }
}
