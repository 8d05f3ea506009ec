namespace Korvelle.Platform.Audio;

/// <summary>A sound loaded by resource path (WAV or OGG under Content/): its encoded file and its length.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length) : this(path, length, "", []) { }

    public AudioClip(string path, float length, string fileType, byte[] bytes)
    {
        this.path = path;
        this.length = length;
        this.fileType = fileType;
        this.bytes = bytes;
    }

    public string path { get; }
    /// <summary>Seconds.</summary>
    public float length { get; }
    /// <summary>".wav" or ".ogg"; empty for a clip made in code, which has no recording.</summary>
    public string fileType { get; }
    /// <summary>The encoded file as read from disk.</summary>
    public byte[] bytes { get; }
}
