using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace SlotBingo.Host.Raylib;

/// <summary>
/// The game's sound channel over raylib's mixer. One-shots overlap, the same clip included (each clip
/// has a few voices sharing its samples); the loop restarts itself when it ends; <see cref="Stop"/>
/// silences all. Without an audio device everything is a silent no-op: no exception, no console output.
/// Call <see cref="Update"/> once a frame.
/// </summary>
public sealed unsafe class RaylibAudioChannel : IAudioChannel, IDisposable
{
    const int VoicesPerClip = 6;

    sealed class Voices
    {
        public Sound source;
        public readonly List<Sound> aliases = new();
        public int next;
    }

    readonly Dictionary<SoundClip, Voices?> clips = new(ReferenceEqualityComparer.Instance);
    Sound loop;
    bool looping;
    bool opened;
    float volume = 1;
    bool muted;

    /// <summary>Whether a device opened: false means the channel is silent.</summary>
    public bool Ready { get; }

    public bool HasDevice => Ready;

    /// <summary>Opens the default audio device (quietly: the sound library's own error lines are muted).</summary>
    public RaylibAudioChannel(bool verbose = false)
    {
        MuteAlsa();
        if (!verbose) R.SetTraceLogLevel(TraceLogLevel.Error); // "failed to initialize playback device" is expected on servers
        try
        {
            R.InitAudioDevice();
            Ready = R.IsAudioDeviceReady();
            opened = Ready; // closing a device that never opened only prints a warning
        }
        finally
        {
            R.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        }
        if (verbose) Log.Debug(Ready ? "audio: device open" : "audio: no device, sound off");
    }

    public Func<SoundClip, float>? ClipGain { get; set; }

    public void PlayOneShot(SoundClip clip)
    {
        if (muted || Voice(clip) is not { } s) return;
        R.SetSoundVolume(s, Gain(clip));
        R.PlaySound(s);
    }

    float Gain(SoundClip clip) => Math.Clamp(ClipGain?.Invoke(clip) ?? 1, 0, 1);

    public void PlayLoop(SoundClip clip)
    {
        StopLoop();
        if (muted || Voice(clip) is not { } s) return;
        loop = s;
        looping = true;
        R.SetSoundVolume(loop, Gain(clip));
        R.PlaySound(loop);
    }

    public void Stop()
    {
        StopLoop();
        foreach (var v in clips.Values)
        {
            if (v == null) continue;
            foreach (var a in v.aliases) R.StopSound(a);
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 1 : value, 0, 1);
            ApplyVolume();
        }
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            if (muted) Stop();
            ApplyVolume();
        }
    }

    void ApplyVolume()
    {
        // The mixer's master volume scales every voice at once, those already playing included.
        if (Ready) R.SetMasterVolume(muted ? 0 : volume);
    }

    /// <summary>Restarts the loop when it has played through (sounds in raylib do not repeat by themselves).</summary>
    public void Update()
    {
        if (looping && !R.IsSoundPlaying(loop)) R.PlaySound(loop);
    }

    void StopLoop()
    {
        if (looping) R.StopSound(loop);
        looping = false;
    }

    // A free voice of the clip (or the one that started longest ago when all are busy); none when silent.
    Sound? Voice(SoundClip clip)
    {
        if (!Ready || clip.samples.Length == 0) return null;
        if (!clips.TryGetValue(clip, out var v))
        {
            v = Load(clip);
            clips[clip] = v;
        }
        if (v == null) return null;
        foreach (var a in v.aliases)
            if (!R.IsSoundPlaying(a) && !(looping && a.Stream.Buffer == loop.Stream.Buffer)) return a;
        if (v.aliases.Count < VoicesPerClip)
        {
            var a = R.LoadSoundAlias(v.source);
            v.aliases.Add(a);
            return a;
        }
        var oldest = v.aliases[v.next];
        v.next = (v.next + 1) % v.aliases.Count;
        R.StopSound(oldest);
        return oldest;
    }

    static Voices? Load(SoundClip clip)
    {
        var wave = R.LoadWaveFromMemory(".wav", Wav.Encode(clip));
        if (wave.SampleCount == 0) return null;
        var sound = R.LoadSoundFromWave(wave);
        R.UnloadWave(wave);
        if (!R.IsSoundValid(sound)) return null;
        return new Voices { source = sound };
    }

    public void Dispose()
    {
        Stop();
        foreach (var v in clips.Values)
        {
            if (v == null) continue;
            foreach (var a in v.aliases) R.UnloadSoundAlias(a);
            R.UnloadSound(v.source);
        }
        clips.Clear();
        if (opened) R.CloseAudioDevice();
        opened = false;
    }

    // ---- ALSA prints its own errors on stderr when there is no sound card; an empty handler mutes them.

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }

    static void MuteAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
