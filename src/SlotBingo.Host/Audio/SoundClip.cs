namespace SlotBingo.Host.Audio;

/// <summary>A sound held in memory as 16-bit PCM, interleaved when it has two channels.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    public readonly string name;
    public readonly short[] samples;
    public readonly int sampleRate;
    public readonly int channels;

    public double Seconds => samples.Length / (double)(sampleRate * channels);

    public override string ToString() => name;
}
