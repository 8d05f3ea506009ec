using Korvelle.Backend.Audio;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests.Platform.Audio;

/// <summary>The real device's streamed voice, made without a sound card: the settings it hands the stream are kept.</summary>
public class StreamedMusicTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_clip_streams_and_loops_exactly_when_its_source_says(bool loop)
    {
        using var log = new Log(null, null, keepLines: true);
        // Not disposed: closing the device is for the one the window host opened.
        var device = new RaylibAudioDevice(log);
        const int rate = 8000;
        float seconds = RaylibAudioDevice.StreamLongerThan + 1f;
        var clip = new AudioClip("music", seconds, ".wav", AudioFiles.Wav(rate, 1, 16, (int)(rate * seconds)));

        using var voice = device.CreateVoice(clip);
        var stream = Assert.IsType<MusicVoice>(voice);
        voice.loop = loop;
        Assert.Equal(loop, stream.loop);
        Assert.Empty(log.lines);
    }
}
