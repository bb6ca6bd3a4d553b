using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Host.Tests;
using SlotBingo.Localisation;
using SlotBingo.Rules;
using SlotBingo.Screen;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Platform;

/// <summary>
/// play --seed: the same presses give the same hands, so a seed whose first hand wins paid it into the player's
/// credit at every start. A seeded game keeps its credits in a folder of its own and says so on the table.
/// </summary>
public class SeededGameTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("en", "SEEDED HANDS: SEED 36")]
    [InlineData("pt", "MÃOS COM SEMENTE: SEMENTE 36")]
    [InlineData("es", "MANOS CON SEMILLA: SEMILLA 36")]
    public void A_seeded_game_says_so_on_the_table(string lang, string mark)
    {
        using var rig = GameRig.Start(lang: lang, seeded: new SeededHands(36));
        Assert.StartsWith(mark, rig.Text("modelMarkText"));
        // With a designer's tables as well, the plaque names both.
        using var both = GameRig.Start(lang: lang, seeded: new SeededHands(36), model: SlotModel.Shipped.With(m => m.Name = "lucky-96"));
        var text = both.Text("modelMarkText");
        Assert.Contains("lucky-96", text);
        Assert.Contains(mark, text);
    }

    // The README's pictures are taken on a seed, so that every language shows the same hands; the plaque is a
    // tester's and must not show in them, while a designer's mark stays.
    [Fact]
    public void The_documentation_pictures_option_leaves_off_only_the_seeds_plaque_and_is_not_in_the_help()
    {
        using var unmarked = GameRig.Start(seeded: new SeededHands(36, Marked: false));
        Assert.Null(unmarked.Host.Scene.Find("modelMark"));
        using var designer = GameRig.Start(seeded: new SeededHands(36, Marked: false), model: SlotModel.Shipped.With(m => m.Name = "lucky-96"));
        Assert.Contains("lucky-96", designer.Text("modelMarkText"));
        Assert.DoesNotContain("36", designer.Text("modelMarkText"));

        var help = new System.CommandLine.RootCommand { PlayCommand.Create() }.Parse(["play", "--help"]);
        var output = new StringWriter();
        help.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Contains("--seed", output.ToString());
        Assert.DoesNotContain("--no-seed-mark", output.ToString());
        var taken = new System.CommandLine.RootCommand { PlayCommand.Create() }.Parse(["play", "--seed", "36", "--no-seed-mark"]);
        Assert.Empty(taken.Errors);
        Assert.True(taken.GetValue(PlayCommand.NoSeedMark));
    }

    [Fact]
    public void Seeded_hands_keep_their_state_apart_from_the_player_and_from_each_designers_tables()
    {
        var paths = GamePaths.Resolve("/tmp/profile-for-paths");
        var lucky = SlotModel.Shipped.With(m => m.Name = "lucky-96");
        Assert.Null(GameApp.StoreFolder(paths, null, null));
        Assert.Equal(Path.Combine(paths.DataFolder, "seeded"), GameApp.StoreFolder(paths, null, 36));
        Assert.Equal(GameApp.ModelStoreFolder(paths, lucky), GameApp.StoreFolder(paths, lucky, null));
        Assert.Equal(Path.Combine(GameApp.ModelStoreFolder(paths, lucky), "seeded"), GameApp.StoreFolder(paths, lucky, 36));
    }

    [GameWindowFact]
    public void A_seeded_game_leaves_the_players_saved_credit_as_it_was()
    {
        using var p = new TempProfile();
        using (var s = new FilePreferences(p.PrefsFile, backgroundWrites: false))
        {
            s.SetInt(PreferenceKeys.Credit, 2468);
            s.SetInt(PreferenceKeys.Jackpot, 20_000_000);
            s.Save();
        }
        var player = File.ReadAllBytes(p.PrefsFile);

        var (code, console) = Game.Run(p.Folder, ["--seed", "36", "--autoplay", "--frames", "600"]);
        output.WriteLine(console);
        Assert.True(code == 0, $"the game exited {code}: {console}");

        Assert.Equal(player, File.ReadAllBytes(p.PrefsFile));
        using var seeded = new FilePreferences(Path.Combine(p.Folder, "seeded", "preferences.txt"), backgroundWrites: false);
        // It started as a first start of its own and played: its credit moved away from 6000.
        Assert.NotEqual(6000, seeded.GetInt(PreferenceKeys.Credit, 6000));
        Assert.Contains(File.ReadAllLines(Path.Combine(p.Folder, "slotbingo.log")), l => l.Contains("seeded hands (seed 36), saved in ", StringComparison.Ordinal));
    }
}
