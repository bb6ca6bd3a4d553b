namespace SlotBingo.Host.Audio;

/// <summary>The game's one sound channel: clips played once over each other, one looping clip, and a stop for all.</summary>
public interface IAudioChannel
{
    /// <summary>Plays the clip once, mixed over whatever is playing.</summary>
    void PlayOneShot(SoundClip clip);

    /// <summary>Makes the clip the channel's own, repeating it until <see cref="Stop"/>.</summary>
    void PlayLoop(SoundClip clip);

    /// <summary>Silences everything on the channel at once, one-shots included.</summary>
    void Stop();

    /// <summary>Loudness of everything on the channel, 0 (silent) to 1 (as recorded); applies at once.</summary>
    float Volume { get; set; }

    /// <summary>A muted channel plays nothing: muting stops what plays, and clips asked for while muted are dropped
    /// (a loop asked for while muted does not start when the sound comes back).</summary>
    bool Muted { get; set; }

    /// <summary>Each clip's loudness on top of <see cref="Volume"/>, 0 to 1, read when the clip starts (the player's
    /// music and effects apart); null plays every clip as recorded.</summary>
    Func<SoundClip, float>? ClipGain { get; set; }

    /// <summary>False when the machine has no sound device: the channel is silent whatever it is asked.</summary>
    bool HasDevice => true;
}

/// <summary>A silent channel: no device, or sound switched off.</summary>
public sealed class NullAudioChannel : IAudioChannel
{
    public void PlayOneShot(SoundClip clip) { }
    public void PlayLoop(SoundClip clip) { }
    public void Stop() { }
    public float Volume { get; set; } = 1;
    public bool Muted { get; set; }
    public Func<SoundClip, float>? ClipGain { get; set; }
    public bool HasDevice { get; init; } = true;
}

/// <summary>A channel that remembers what it was asked to do, for tests and the review gallery.</summary>
public sealed class RecordingAudioChannel : IAudioChannel
{
    public readonly List<string> events = new();

    /// <summary>Clips playing now: one-shots since the last stop, and the loop.</summary>
    public readonly List<SoundClip> playing = new();

    float volume = 1;
    bool muted;

    public Func<SoundClip, float>? ClipGain { get; set; }

    /// <summary>The gain each clip started with, in order (1 without a <see cref="ClipGain"/>).</summary>
    public readonly List<(string clip, float gain)> gains = new();

    public void PlayOneShot(SoundClip clip)
    {
        if (muted) { events.Add("muted " + clip.name); return; }
        gains.Add((clip.name, ClipGain?.Invoke(clip) ?? 1));
        events.Add("play " + clip.name);
        playing.Add(clip);
    }

    public void PlayLoop(SoundClip clip)
    {
        if (muted) { events.Add("muted " + clip.name); return; }
        gains.Add((clip.name, ClipGain?.Invoke(clip) ?? 1));
        events.Add("loop " + clip.name);
        playing.Add(clip);
    }

    public void Stop()
    {
        events.Add("stop");
        playing.Clear();
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 1);
    }

    public bool Muted
    {
        get => muted;
        set
        {
            if (value && !muted) playing.Clear();
            muted = value;
        }
    }
}
