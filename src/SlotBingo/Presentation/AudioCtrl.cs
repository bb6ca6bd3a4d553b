using SlotBingo.Host;

namespace SlotBingo.Presentation;

/// <summary>
/// The game's one sound player: named cues on one channel, fire-and-forget. A cue left empty is skipped,
/// so a scene with missing sounds plays what it has. Cues are bound by name from the sound library:
/// a field's name is its cue's name, and array entry i of <c>sndPrize</c> is the cue "sndPrize" + i.
/// </summary>
public sealed class AudioCtrl : Component
{
    public IAudioChannel? audioSource;
    public SoundClip? sndMenuButton;
    public SoundClip? sndMenuCredit2;
    public SoundClip? sndBtnFastStop;
    public SoundClip? sndBtnLine;
    public SoundClip? sndBtnBet;
    public SoundClip? sndBtnBetMax;
    public SoundClip? sndSpin;
    public SoundClip? sndStop;
    public SoundClip? sndNoCredit;
    public SoundClip? sndPay;
    public SoundClip? sndJackpotWin;
    public SoundClip?[] sndPrize = new SoundClip?[9];
    public SoundClip?[] sndBallCount = new SoundClip?[4];
    public SoundClip? sndChangeCard;
    public SoundClip? sndBall;
    public SoundClip? sndOpenChest;
    public SoundClip? sndBonusIn;
    public SoundClip? sndBonusOut;
    public SoundClip?[] sndCardWin = new SoundClip?[5];

    /// <summary>Whether a cue is music (the jingles and fanfares of prizes, the jackpot, the bonus and the card's
    /// wins, and the credit's) rather than an effect, for the player's two volumes.</summary>
    public static bool IsMusic(string cue) =>
        cue.StartsWith("sndPrize", StringComparison.Ordinal) || cue.StartsWith("sndCardWin", StringComparison.Ordinal)
        || cue is "sndJackpotWin" or "sndBonusIn" or "sndBonusOut" or "sndMenuCredit2";

    /// <summary>The names of every cue, in field order, arrays expanded: what the sound library must offer.</summary>
    public static IReadOnlyList<string> CueNames { get; } = BuildCueNames();

    // The window sets the scene's sound channel when it opens, after the scene was built: bind on the first frame.
    public override void Start()
    {
        if (audioSource == null) BindFrom(scene.Sounds, scene.Audio);
    }

    /// <summary>Binds every cue from the library by name and the channel from the scene.</summary>
    public void BindFrom(SoundLibrary sounds, IAudioChannel channel)
    {
        audioSource = channel;
        foreach (var f in CueFields())
        {
            if (f.FieldType == typeof(SoundClip))
                f.SetValue(this, sounds.Load(f.Name));
            else
            {
                var array = (SoundClip?[])f.GetValue(this)!;
                for (int i = 0; i < array.Length; i++) array[i] = sounds.Load(f.Name + i);
            }
        }
    }

    public void PlayClip(SoundClip? clip)
    {
        if (clip != null) audioSource?.PlayOneShot(clip);
    }

    /// <summary>Plays the clip, or the menu click when none is given.</summary>
    public void PlayButton(SoundClip? clip = null) => PlayClip(clip ?? sndMenuButton);

    public void PlayLoop(SoundClip? clip)
    {
        if (clip != null) audioSource?.PlayLoop(clip);
    }

    public void Stop() => audioSource?.Stop();

    static IEnumerable<System.Reflection.FieldInfo> CueFields() =>
        typeof(AudioCtrl).GetFields().Where(f => f.Name.StartsWith("snd", StringComparison.Ordinal));

    static IReadOnlyList<string> BuildCueNames()
    {
        var names = new List<string>();
        var probe = new AudioCtrl();
        foreach (var f in CueFields())
        {
            if (f.FieldType == typeof(SoundClip)) names.Add(f.Name);
            else for (int i = 0; i < ((SoundClip?[])f.GetValue(probe)!).Length; i++) names.Add(f.Name + i);
        }
        return names;
    }
}
