/*
 * Checks the sounds in the Content folder, and the scene's audio entries for them, against one
 * table of names whose flag marks the music. One test starts a game fixture and compares the live
 * AudioManager entries with that table. The other two load clips straight from the content folder
 * with no game running, and Pcm16 gives them the raw samples from which peak level, quiet ends and
 * the loop point are judged.
 */
using System.Buffers.Binary;
using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Tests.Game;
using Raylib_cs;

namespace Korvelle.Tests.Audio;

/// <summary>The shipped sounds and the scene's entries for them.</summary>
public class SoundContentTests
{
    static readonly Resources Shipped = new(Path.Combine(AppContext.BaseDirectory, "Content"), Log.Memory());

    public static TheoryData<string, bool> Names => new()
    {
        { SoundNames.CubeCollect, false },
        { SoundNames.GemCollect, false },
        { SoundNames.FruitSlice, false },
        { SoundNames.LevelComplete, false },
        { SoundNames.BackgroundMusic, true },
    };

    [Fact]
    public void The_scene_holds_one_loaded_entry_for_each_name_the_game_plays_and_only_the_music_loops()
    {
        using var f = new GameFixture();
        var sounds = AudioManager.instance.sounds;

        // Both sides are sorted, so order is free, but a missing, extra or doubled entry fails.
        Assert.Equal(Names.Select(row => (string)row[0]).Order(), sounds.Select(s => s.name).Order());
        foreach (var s in sounds)
        {
            bool music = s.name == SoundNames.BackgroundMusic;
            Assert.True(s.clip is { length: > 0 }, $"{s.name} has no clip");
            Assert.Equal(music, s.isMusic);
            Assert.Equal(music, s.loop);
            Assert.InRange(s.volume, 0.2f, 1f);
            Assert.Equal(1f, s.pitch);
            Assert.Same(s.clip, s.source!.clip);
            Assert.Equal(s.volume, s.source.volume);
        }
        Assert.Equal(0, f.test.host.log.errorCount);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_decodes_and_its_length_and_level_fit_its_use(string name, bool music)
    {
        var clip = Shipped.LoadClip(ResourcePaths.Sounds + name);
        Assert.NotNull(clip);
        var wave = Raylib.LoadWaveFromMemory(clip.fileType, clip.bytes);
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), $"{name} does not decode");
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(clip.length, wave.SampleCount / (float)wave.SampleRate, 3);
        }
        finally { Raylib.UnloadWave(wave); }

        if (music) Assert.InRange(clip.length, 30f, 60f);
        else Assert.InRange(clip.length, 0.1f, 2f);

        var samples = Pcm16(clip.bytes);
        // Full scale is 32768: a peak of 16384 gives about -6.02 dB and just fails, and 32767
        // gives almost 0 and fails too. The cast to int comes before Abs because Math.Abs throws
        // on the lowest short.
        double peakDb = 20 * Math.Log10(samples.Max(s => Math.Abs((int)s)) / 32768.0);
        Assert.InRange(peakDb, -6, -0.5);   // well heard, never clipped
        if (!music)
        {
            // A one-shot starts and ends at silence, so it never clicks on or off.
            Assert.InRange(Math.Abs((int)samples[0]), 0, 330);
            Assert.InRange(Math.Abs((int)samples[^1]), 0, 330);
        }
    }

    [Fact]
    public void The_music_loop_point_steps_like_any_other_moment_of_the_music()
    {
        var samples = Pcm16(Shipped.LoadClip(ResourcePaths.Sounds + SoundNames.BackgroundMusic)!.bytes);
        var steps = new int[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        // The step playback makes when it wraps from the last sample to the first.
        int seam = Math.Abs(samples[0] - samples[^1]);

        // The steps are in ascending order, so this index is the 99th percentile: of 1000 steps it
        // picks index 990, with nine above it.
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"the loop point steps by {seam}, more than 99% of the music's own steps");
    }

    /// <summary>The samples of a mono 16-bit PCM WAV file's data chunk.</summary>
    static short[] Pcm16(byte[] wav)
    {
        // The first chunk follows the 12-byte RIFF header. Each has a four-byte id, a
        // little-endian size and then its body.
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            if (wav.AsSpan(pos, 4).SequenceEqual("data"u8))
            {
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 8 + i * 2));
                return samples;
            }
            // Chunk bodies are padded to an even length, so a size of 5 moves on by 8 + 5 + 1 = 14
            // bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
