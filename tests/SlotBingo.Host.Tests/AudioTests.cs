/*
 * Checks the sound path at two points: the WAV bytes built from a clip, and the channel that plays
 * clips. The first test reads the header fields at fixed offsets, then hands the same bytes to
 * raylib's own decoder, so two independent readers must agree. The second makes no assertion and
 * passes when no call throws.
 */
using System.Buffers.Binary;
using SlotBingo.Host.Raylib;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Tests;

public class AudioTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Wav_bytes_carry_the_clip_and_raylib_decodes_them(int channels, int rate)
    {
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue, 7, -7, 42 };
        var bytes = Wav.Encode(new SoundClip("c", samples, rate, channels));

        Assert.Equal(Wav.HeaderSize + samples.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second is rate times channels times two bytes per sample: both cases give
        // 88,200, as 44100 x 1 x 2 and 22050 x 2 x 2.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(Wav.HeaderSize + 2 * i)));

        // raylib's decoder reads it without a window or an audio device
        var wave = R.LoadWaveFromMemory(".wav", bytes);
        try
        {
            // raylib counts frames, not single values: the eight samples are 8 frames in mono but
            // 4 in stereo.
            Assert.Equal((uint)(samples.Length / channels), wave.SampleCount);
            Assert.Equal((uint)channels, wave.Channels);
            Assert.Equal((uint)rate, wave.SampleRate);
        }
        finally
        {
            R.UnloadWave(wave);
        }
    }

    [Fact]
    public void The_channel_never_throws_with_or_without_a_device()
    {
        var clip = new SoundClip("blip", Enumerable.Range(0, 2000).Select(i => (short)(i % 200 * 100)).ToArray());
        var empty = new SoundClip("empty", []);
        using var channel = new RaylibAudioChannel();
        for (int i = 0; i < 10; i++) channel.PlayOneShot(clip); // more overlaps than voices
        channel.PlayOneShot(empty);
        channel.PlayLoop(clip);
        channel.Update();
        channel.PlayLoop(empty);
        channel.Update();
        channel.Stop();
        channel.Update();
    }
}
