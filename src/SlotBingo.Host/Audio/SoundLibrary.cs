namespace SlotBingo.Host.Audio;

/// <summary>Sound clips by name; a missing name gives none.</summary>
public sealed class SoundLibrary
{
    readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);

    public SoundClip Add(SoundClip clip)
    {
        clips[clip.name] = clip;
        return clip;
    }

    public SoundClip? Load(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<string> Names => clips.Keys;
}
