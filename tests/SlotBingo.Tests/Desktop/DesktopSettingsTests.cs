using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Desktop;

public class DesktopSettingsTests
{
    [Fact]
    public void Mute_and_volume_persist_across_a_restart_of_the_store_and_leave_the_game_keys_alone()
    {
        var folder = Directory.CreateTempSubdirectory("slotbingo-sound-").FullName;
        try
        {
            var file = Path.Combine(folder, "preferences.txt");
            var store = new FilePreferences(file, backgroundWrites: false);
            store.SetInt(StoredKeys.Credit, 4321);
            var sound = new SoundSettings(store);
            Assert.Equal((false, SoundSettings.MaxStep), (sound.Muted, sound.Step));
            sound.ChangeVolume(-1);
            sound.ChangeVolume(-1);
            sound.ToggleMute();

            var reopened = new FilePreferences(file, backgroundWrites: false);
            var again = new SoundSettings(reopened);
            Assert.Equal((true, 8), (again.Muted, again.Step));
            Assert.Equal(4321, reopened.GetInt(StoredKeys.Credit, 0));

            var channel = new RecordingAudioChannel();
            again.ApplyTo(channel);
            channel.PlayOneShot(new SoundClip("sndSpin", [1, 2, 3]));
            Assert.Empty(channel.playing);
            Assert.Equal(0.64f, channel.Volume, 3);

            // Reaching for the volume brings the sound back.
            again.ChangeVolume(+1);
            again.ApplyTo(channel);
            channel.PlayOneShot(new SoundClip("sndSpin", [1, 2, 3]));
            Assert.Single(channel.playing);
            var third = new SoundSettings(new FilePreferences(file, backgroundWrites: false));
            Assert.Equal((false, 9), (third.Muted, third.Step));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(99, SoundSettings.MaxStep)]
    public void A_stored_volume_out_of_range_reads_as_the_nearest_step(int stored, int step)
    {
        var store = new InMemoryPreferences();
        store.SetInt(StoredKeys.SoundVolume, stored);
        Assert.Equal(step, new SoundSettings(store).Step);
    }

    [Fact]
    public void Window_placement_round_trips_and_a_partial_one_is_not_used()
    {
        var store = new InMemoryPreferences();
        Assert.Null(WindowMemory.Load(store));
        WindowMemory.Save(store, new WindowPlacement(-1200, 40, 1600, 900, true));
        Assert.Equal(new WindowPlacement(-1200, 40, 1600, 900, true), WindowMemory.Load(store));

        store.SetInt(StoredKeys.WindowWidth, 0);
        Assert.Null(WindowMemory.Load(store));
    }
}
