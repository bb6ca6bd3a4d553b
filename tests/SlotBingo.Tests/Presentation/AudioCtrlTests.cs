/*
 * Checks that an audio controller plays the cues its sound library has and stays silent for those
 * it lacks. Bound fills a library with the named clips and binds a new controller to a recording
 * channel. The tests then read that channel's list of events or its list of sounds still playing.
 */
using SlotBingo.Host;
using SlotBingo.Presentation;

namespace SlotBingo.Tests.Presentation;

public class AudioCtrlTests
{
    readonly RecordingAudioChannel channel = new();

    static SoundClip Clip(string name) => new(name, new short[441]);

    // A scene that has only some of the sounds: the rest stay empty.
    AudioCtrl Bound(params string[] present)
    {
        var sounds = new SoundLibrary();
        foreach (var name in present) sounds.Add(Clip(name));
        var audio = new AudioCtrl();
        audio.BindFrom(sounds, channel);
        return audio;
    }

    [Fact]
    public void Empty_cues_play_nothing_and_raise_nothing()
    {
        var audio = Bound("sndSpin", "sndPrize3");
        audio.PlayClip(audio.sndStop);
        audio.PlayClip(audio.sndPrize[0]);
        audio.PlayClip(audio.sndCardWin[4]);
        // The menu click is missing from this library too, so the default button sound is silent.
        audio.PlayButton();
        audio.PlayLoop(null);
        Assert.Empty(channel.events);
        // The arrays keep their full length when clips are missing, so an index stays valid and an
        // empty place is null.
        Assert.Equal((9, 4, 5), (audio.sndPrize.Length, audio.sndBallCount.Length, audio.sndCardWin.Length));
        audio.PlayClip(audio.sndPrize[3]);
        Assert.Equal(["play sndPrize3"], channel.events);
    }

    [Fact]
    public void Every_cue_is_bound_by_its_name()
    {
        // Binding all the names at once would expose a cue that landed in the wrong field or array
        // place.
        var audio = Bound([.. AudioCtrl.CueNames]);
        Assert.Equal("sndMenuCredit2", audio.sndMenuCredit2?.name);
        Assert.Equal("sndBallCount3", audio.sndBallCount[3]?.name);
        Assert.Equal("sndCardWin4", audio.sndCardWin[4]?.name);
    }

    [Fact]
    public void PlayButton_plays_the_menu_click_unless_given_a_clip()
    {
        var audio = Bound("sndMenuButton", "sndBtnBet");
        audio.PlayButton();
        audio.PlayButton(audio.sndBtnBet);
        Assert.Equal(["play sndMenuButton", "play sndBtnBet"], channel.events);
    }

    [Fact]
    public void Two_cues_in_one_frame_are_both_heard_and_stop_silences_everything()
    {
        var audio = Bound("sndSpin", "sndStop", "sndPay");
        var host = new HeadlessHost();
        host.Scene.CreateRoot("audio").AddComponent(audio);
        host.Step();
        Assert.Empty(channel.events); // nothing at start

        audio.PlayLoop(audio.sndSpin);
        audio.PlayClip(audio.sndStop);
        audio.PlayClip(audio.sndPay);
        // The loop keeps sounding under the two cues, and the list is in the order they were
        // started.
        Assert.Equal(["sndSpin", "sndStop", "sndPay"], channel.playing.Select(c => c.name));

        audio.Stop();
        Assert.Empty(channel.playing);
    }
}
