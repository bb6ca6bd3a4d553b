/*
 * Checks the card that tells a player their progress cannot be saved. SaveWarning is attached to a
 * scene and a preferences store, a failed save is provoked, and the next frame must bring up the
 * card. The failures come from a file standing where the folder should be, or from a read-only
 * folder.
 */
using SlotBingo.Host;
using SlotBingo.Host.Tests;
using SlotBingo.Localisation;
using SlotBingo.Platform;
using SlotBingo.Presentation;

namespace SlotBingo.Tests.Platform;

public sealed class SaveWarningTests : IDisposable
{
    readonly TempProfile profile = new();
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        profile.Dispose();
    }

    // A store whose folder cannot be made: a file stands where the folder should be.
    FilePreferences Blocked()
    {
        var blocker = Path.Combine(profile.Folder, "blocked");
        File.WriteAllText(blocker, "");
        // With background writes off, the outcome of a save is known by the next frame, so one
        // step is enough to see the card.
        return new FilePreferences(Path.Combine(blocker, "preferences.txt"), backgroundWrites: false);
    }

    static void Change(FilePreferences prefs, int credit)
    {
        prefs.SetInt("PCREDIT", credit);
        prefs.Save();
    }

    [Theory]
    [InlineData("en-US", "PROGRESS CANNOT BE SAVED", "CONTINUE")]
    [InlineData("pt-BR", "NÃO É POSSÍVEL SALVAR O PROGRESSO", "CONTINUAR")]
    [InlineData("es-MX", "NO SE PUEDE GUARDAR EL PROGRESO", "CONTINUAR")]
    public void A_store_that_cannot_save_tells_the_player_once_in_their_language(string language, string title, string button)
    {
        host.Scene.Services.Set(new Language(() => language));
        var below = host.Scene.CreateRoot("below");
        below.size = new(1920, 1080);
        // A button as large as the screen: it can be pressed only while no card lies over it.
        below.AddComponent<Button>();
        var prefs = Blocked();
        var warning = SaveWarning.Attach(host.Scene, prefs);
        host.Step();
        Assert.False(warning.IsShown);

        Change(prefs, 1);
        host.Step();

        Assert.True(warning.IsShown);
        Assert.Equal(title, host.Text("SaveWarningTitle"));
        Assert.Equal(button, host.Text("SaveWarningContinueText"));
        Assert.Equal(Path.Combine(profile.Folder, "blocked"), host.Text("SaveWarningFolder"));
        Assert.All(new[] { "SaveWarningTitle", "SaveWarningReason", "SaveWarningBody" }, n => Assert.DoesNotContain("|", host.Text(n)));
        Assert.False(host.TryPress("below")); // the game waits until the player has read it

        host.Press("SaveWarningContinue").Step();
        Assert.False(warning.IsShown);
        Assert.True(host.TryPress("below"));

        // Later failures are not told again.
        Change(prefs, 2);
        // Several frames, so that a card arriving late would be noticed as well.
        host.Frames(3);
        Assert.False(warning.IsShown);
    }

    [Fact]
    public void The_reason_says_what_keeps_the_game_from_saving()
    {
        var prefs = new FilePreferences(profile.PrefsFile, backgroundWrites: false);
        SaveWarning.Attach(host.Scene, prefs);
        // The folder is read-only only inside this block. It is writable again before the profile
        // is disposed.
        using (var readOnly = OperatingSystem.IsLinux() ? Hostile.ReadOnlyFolder(profile.Folder) : null)
        {
            if (readOnly == null) return; // this machine cannot make a folder read-only
            Change(prefs, 1);
            // The frame runs while the failure is fresh. The card keeps its text, so it can be
            // read after the block.
            host.Step();
        }
        Assert.Equal("The game is not allowed to write in its folder.", host.Text("SaveWarningReason"));
        Assert.Equal(profile.Folder, host.Text("SaveWarningFolder"));
    }

    [Fact]
    public void A_store_that_saves_shows_nothing_and_builds_nothing()
    {
        var prefs = new FilePreferences(profile.PrefsFile, backgroundWrites: false);
        var warning = SaveWarning.Attach(host.Scene, prefs);
        // Attaching twice to one scene gives the same warning back, so a second card cannot
        // appear.
        Assert.Same(warning, SaveWarning.Attach(host.Scene, prefs));
        Change(prefs, 1);
        host.Frames(3);
        Assert.False(warning.IsShown);
        // The card is built on the first failure, so after a good save the scene does not contain
        // it even as a hidden object.
        Assert.Null(host.Scene.Find("SaveWarningCard"));
    }
}
