using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Presentation;
using SlotBingo.Rules;

namespace SlotBingo.Desktop;

/// <summary>
/// The player's sound: muted or not, and a volume in <see cref="MaxStep"/> steps, kept in the preference store
/// (written at once: it is the player's choice) and applied to the sound channel. A stored value out of range
/// is read as the nearest valid one, with a warning.
/// </summary>
public sealed class SoundSettings
{
    public const int MaxStep = 10;
    // Nothing stored yet: the sound as it always was, at full volume.
    public const int DefaultStep = MaxStep;

    readonly IPreferences store;

    public SoundSettings(IPreferences store)
    {
        this.store = store;
        Muted = store.ReadFlag(StoredKeys.SoundMuted, false);
        Step = store.ReadInRange(StoredKeys.SoundVolume, 0, MaxStep, DefaultStep);
        MusicStep = store.ReadInRange(StoredKeys.MusicVolume, 0, MaxStep, DefaultStep);
        EffectsStep = store.ReadInRange(StoredKeys.EffectsVolume, 0, MaxStep, DefaultStep);
    }

    public bool Muted { get; private set; }
    public int Step { get; private set; }

    /// <summary>The jingles and fanfares (prizes, the jackpot, the bonus, the card's wins), on top of <see cref="Step"/>.</summary>
    public int MusicStep { get; private set; }

    /// <summary>Everything else: buttons, reels, balls, safes.</summary>
    public int EffectsStep { get; private set; }

    /// <summary>Sets the music's (true) or the effects' (false) step, clamped to 0 to <see cref="MaxStep"/>, and keeps it.</summary>
    public void SetKind(bool music, int step)
    {
        step = Math.Clamp(step, 0, MaxStep);
        if (step == (music ? MusicStep : EffectsStep)) return;
        if (music) MusicStep = step; else EffectsStep = step;
        store.SetInt(music ? StoredKeys.MusicVolume : StoredKeys.EffectsVolume, step);
        store.Save();
    }

    /// <summary>The channel's loudness for a step: steps sound evenly spaced to the ear, so the amplitude goes with the square.</summary>
    public static float VolumeOf(int step) => MathF.Pow(Math.Clamp(step, 0, MaxStep) / (float)MaxStep, 2);

    public void ApplyTo(IAudioChannel channel)
    {
        channel.Volume = VolumeOf(Step);
        channel.Muted = Muted;
        float music = VolumeOf(MusicStep), effects = VolumeOf(EffectsStep);
        channel.ClipGain = clip => Presentation.AudioCtrl.IsMusic(clip.name) ? music : effects;
    }

    public void ToggleMute() => Set(!Muted, Step);

    /// <summary>One step louder (+1) or quieter (-1); a step up also unmutes, as a player reaching for the volume wants to hear it.</summary>
    public void ChangeVolume(int direction)
    {
        var step = Math.Clamp(Step + Math.Sign(direction), 0, MaxStep);
        Set(direction > 0 ? false : Muted, step);
    }

    void Set(bool muted, int step)
    {
        if (muted == Muted && step == Step) return;
        Muted = muted;
        Step = step;
        store.SetInt(StoredKeys.SoundMuted, muted ? 1 : 0);
        store.SetInt(StoredKeys.SoundVolume, step);
        store.Save();
    }
}
