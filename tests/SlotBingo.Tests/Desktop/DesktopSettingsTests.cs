/*
 * Checks how the desktop's sound settings and window placement are stored and read back. The sound
 * test reopens a real preferences file to imitate a restart, while the others use a store in
 * memory. What is read is also followed to its use: the volume and mute to an audio channel, the
 * placement to the size the window opens with. Values out of range must come back as the nearest
 * usable ones, and an incomplete placement as none at all.
 */
using SlotBingo.Desktop;
using SlotBingo.Host;
using SlotBingo.Platform;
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
            // Background writing is off because the same file is opened again below, and the
            // changes must be in it by then.
            var store = new FilePreferences(file, backgroundWrites: false);
            store.SetInt(PreferenceKeys.Credit, 4321);
            var sound = new SoundSettings(new StorePreferences(store));
            Assert.Equal((false, SoundSettings.MaxStep), (sound.Muted, sound.Step));
            sound.ChangeVolume(-1);
            sound.ChangeVolume(-1);
            sound.ToggleMute();

            var reopened = new FilePreferences(file, backgroundWrites: false);
            var again = new SoundSettings(new StorePreferences(reopened));
            // From the top step of 10, two steps down leave 8.
            Assert.Equal((true, 8), (again.Muted, again.Step));
            Assert.Equal(4321, reopened.GetInt(PreferenceKeys.Credit, 0));

            var channel = new RecordingAudioChannel();
            again.ApplyTo(channel);
            channel.PlayOneShot(new SoundClip("sndSpin", [1, 2, 3]));
            Assert.Empty(channel.playing);
            // Mute and volume are separate: the muted channel still gets 0.8 x 0.8 = 0.64, so
            // unmuting needs no new volume.
            Assert.Equal(0.64f, channel.Volume, 3);

            // Reaching for the volume brings the sound back.
            again.ChangeVolume(+1);
            again.ApplyTo(channel);
            channel.PlayOneShot(new SoundClip("sndSpin", [1, 2, 3]));
            Assert.Single(channel.playing);
            // A third store on the same file shows that the unmuting was saved along with the
            // step, 8 + 1 = 9.
            var third = new SoundSettings(new StorePreferences(new FilePreferences(file, backgroundWrites: false)));
            Assert.Equal((false, 9), (third.Muted, third.Step));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// One value below the range and one above it: -3 reads as 0, and 99 as the top step.
    /// </summary>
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
        // A negative x is valid, as a window can stand on a screen to the left of the main one.
        WindowMemory.Save(store, new WindowPlacement(-1200, 40, 1600, 900, true));
        Assert.Equal(new WindowPlacement(-1200, 40, 1600, 900, true), WindowMemory.Load(store));

        // Only x and width are stored. A placement is all or nothing, so `Load` returns null and
        // does not fill in the other values.
        var partial = new InMemoryPreferences();
        partial.SetInt(StoredKeys.WindowX, 10);
        partial.SetInt(StoredKeys.WindowWidth, 800);
        Assert.Null(WindowMemory.Load(partial));
    }

    // Saved placement (x y w h full) → the placement used, and the keys a warning names. No window system can
    // open a window of 2147483647 pixels (it crashed every start), nor place one at -2147483648.
    public static TheoryData<string, string, string> SavedPlacements => new()
    {
        { "200 100 1600 900 0", "200 100 1600 900 0", "" },
        { "0 0 2147483647 2147483647 0", "0 0 16384 16384 0", "DesktopWindowWidth DesktopWindowHeight" },
        { "0 0 32768 600 0", "0 0 16384 600 0", "DesktopWindowWidth" },
        { "-2147483648 2147483647 800 600 0", "-16384 16384 800 600 0", "DesktopWindowX DesktopWindowY" },
        { "10 10 0 -5 0", "10 10 320 180 0", "DesktopWindowWidth DesktopWindowHeight" },
        { "10 10 800 600 7", "10 10 800 600 1", "DesktopWindowFullScreen" },
    };

    /// <summary>
    /// The rows fix the limits: width 320 to 16384, height 180 to 16384, and x and y from -16384 to
    /// 16384. A width of 32768 thus becomes 16384, while the valid 600 beside it stays and gets no
    /// warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedPlacements))]
    public void A_saved_placement_no_screen_can_have_is_mended_before_the_window_opens(string saved, string used, string warned)
    {
        // The order of the keys must match the order of the numbers in the strings, because `Zip`
        // pairs them by position. The expected warnings follow it too.
        var keys = new[] { StoredKeys.WindowX, StoredKeys.WindowY, StoredKeys.WindowWidth, StoredKeys.WindowHeight, StoredKeys.WindowFullScreen };
        var store = new InMemoryPreferences();
        foreach (var (key, value) in keys.Zip(saved.Split(' ').Select(int.Parse))) store.SetInt(key, value);
        var lines = new List<string>();
        WindowPlacement? p;
        // The filter keeps only the placement warnings, and the lock guards the list in case lines
        // arrive from more than one thread.
        using (Log.Capture(l => { if (l.Contains("saved DesktopWindow", StringComparison.Ordinal)) lock (lines) lines.Add(l); }))
            p = WindowMemory.Load(store);
        var u = used.Split(' ').Select(int.Parse).ToArray();
        Assert.Equal(new WindowPlacement(u[0], u[1], u[2], u[3], u[4] != 0), p);
        // The key's name is the third word of each warning, index 2. An empty `warned` splits into
        // no entries, so a valid placement must log nothing.
        Assert.Equal(warned.Split(' ', StringSplitOptions.RemoveEmptyEntries), lines.Select(l => l.Split(' ')[2]));
        // The store holds the mended values: the next start reads them without a word.
        Assert.Equal(u, keys.Select(k => store.GetInt(k, -1)));
        // And the window opens no larger than the screen.
        var (w, h) = SlotBingo.Host.Raylib.RaylibHost.InitialSize(new SlotBingo.Host.Raylib.WindowOptions { Placement = p }, (1920, 1080));
        // Even a width mended to 16384 is far above the 1920 x 1080 screen given here, so
        // `InitialSize` has to limit it again.
        Assert.True(w <= 1920 && h <= 1080, $"{w}x{h}");
    }
}
