namespace SlotBingo.Host;

/// <summary>The game's one sound channel: clips played once over each other, one looping clip, and a stop for all.</summary>
public interface IAudioChannel
{
    /// <summary>Plays the clip once, mixed over whatever is playing.</summary>
    void PlayOneShot(SoundClip clip);

    /// <summary>Makes the clip the channel's own, repeating it until <see cref="Stop"/>.</summary>
    void PlayLoop(SoundClip clip);

    /// <summary>Silences everything on the channel at once, one-shots included.</summary>
    void Stop();
}

/// <summary>A silent channel: no device, or sound switched off.</summary>
public sealed class NullAudioChannel : IAudioChannel
{
    public void PlayOneShot(SoundClip clip) { }
    public void PlayLoop(SoundClip clip) { }
    public void Stop() { }
}

/// <summary>A channel that remembers what it was asked to do, for tests and the review gallery.</summary>
public sealed class RecordingAudioChannel : IAudioChannel
{
    public readonly List<string> events = new();

    /// <summary>Clips playing now: one-shots since the last stop, and the loop.</summary>
    public readonly List<SoundClip> playing = new();

    public void PlayOneShot(SoundClip clip)
    {
        events.Add("play " + clip.name);
        playing.Add(clip);
    }

    public void PlayLoop(SoundClip clip)
    {
        events.Add("loop " + clip.name);
        playing.Add(clip);
    }

    public void Stop()
    {
        events.Add("stop");
        playing.Clear();
    }
}
