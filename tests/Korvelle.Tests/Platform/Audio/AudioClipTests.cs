/*
 * Checks how a clip's length is read from file bytes, and how clips are loaded by resource path.
 * The length tests build WAV and Ogg data in memory with AudioFiles and pass it to ClipLength.Of,
 * which answers null for what it cannot read. The loading test writes such files to a temporary
 * folder and goes through a headless host's resources, counting logged errors.
 */
using Korvelle.Platform.Audio;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Data bytes over byte rate must equal frames over rate: 11025 stereo 16-bit frames at 22050
    /// Hz are 44100 bytes at 88200 bytes a second, so 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100, false)]
    [InlineData(22050, 2, 16, 11025, false)]
    [InlineData(48000, 2, 8, 12000, true)]
    [InlineData(8000, 1, 24, 2000, false)]
    public void Wav_length_comes_from_the_data_chunk_and_byte_rate(int rate, int channels, int bits, int frames, bool extraChunk)
    {
        var length = ClipLength.Of(AudioFiles.Wav(rate, channels, bits, frames, extraChunk), ".wav");
        Assert.NotNull(length);
        Assert.Equal(frames / (double)rate, length.Value, 5);
    }

    [Theory]
    [InlineData(44100, 441000)]
    [InlineData(48000, 24000)]
    public void Ogg_vorbis_length_comes_from_the_last_granule_and_sample_rate(int rate, long samples)
    {
        // The upper-case type also pins that the extension is matched without regard to case.
        var length = ClipLength.Of(AudioFiles.OggVorbis(rate, samples), ".OGG");
        Assert.NotNull(length);
        Assert.Equal(samples / (double)rate, length.Value, 5);
    }

    public static TheoryData<string, byte[], string> Unreadable => new()
    {
        { "empty", [], ".wav" },
        { "not RIFF", "RIFX0000WAVE"u8.ToArray(), ".wav" },
        { "no data chunk", AudioFiles.Wav(44100, 1, 16, 10)[..36], ".wav" },
        { "chunk size past the end", [.. "RIFF\0\0\0\0WAVEfmt "u8, 0xFF, 0xFF, 0xFF, 0x7F], ".wav" },
        { "ogg without a vorbis header", [.. "OggS"u8, .. new byte[40]], ".ogg" },
        { "unknown type", AudioFiles.Wav(44100, 1, 16, 10), ".mp3" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_files_have_no_length(string _, byte[] bytes, string type) => Assert.Null(ClipLength.Of(bytes, type));

    [Fact]
    public void Clips_load_by_resource_path_once_and_bad_files_log_one_line()
    {
        using var content = new TemporaryFolder("clips");
        Directory.CreateDirectory(Path.Combine(content.path, "Sounds"));
        File.WriteAllBytes(Path.Combine(content.path, "Sounds", "coin.wav"), AudioFiles.Wav(22050, 1, 16, 11025));
        File.WriteAllBytes(Path.Combine(content.path, "Sounds", "music.ogg"), AudioFiles.OggVorbis(44100, 44100 * 30));
        File.WriteAllText(Path.Combine(content.path, "Sounds", "broken.wav"), "not a wave");
        using var t = new TemporaryHeadlessHost(_ => { }, contentRoot: content.path);
        var resources = t.host.resources;

        var coin = resources.LoadClip("Sounds/coin");
        Assert.Equal(0.5f, coin!.length, 4);
        Assert.Equal(".wav", coin.fileType);
        Assert.Same(coin, resources.LoadClip("Sounds/coin"));
        Assert.Equal(30f, resources.LoadClip("Sounds/music")!.length, 3);
        Assert.Equal(0, t.host.log.errorCount);

        Assert.Null(resources.LoadClip("Sounds/broken"));
        Assert.Null(resources.LoadClip("Sounds/missing"));
        Assert.Null(resources.LoadClip("../outside"));
        Assert.Null(resources.LoadClip("Sounds/missing"));
        // Four failed loads give three errors, because the repeated "Sounds/missing" adds none.
        Assert.Equal(3, t.host.log.errorCount);
    }
}
