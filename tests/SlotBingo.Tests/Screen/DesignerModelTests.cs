/*
 * Checks a game played with a designer's SlotModel in place of the shipped one. The same model,
 * Lucky, goes through the screen, where its name and pays must show, and through the choice of the
 * folder that keeps its state. The last test goes in by the command line with a malformed model
 * file and expects an exit code and one message.
 */
using System.CommandLine;
using SlotBingo.Cli;
using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;

namespace SlotBingo.Tests.Screen;

/// <summary>
/// Console.SetError acts on the whole process, so this class shares a collection with others and
/// does not run in parallel with them.
/// </summary>
[Collection(ProcessOutput.Name)]
public class DesignerModelTests
{
    /// <summary>
    /// Differs from the shipped tables in its name, card prizes and one pay row, so each can be
    /// recognised on screen.
    /// </summary>
    static readonly SlotModel Lucky = SlotModel.Shipped.With(m =>
    {
        m.Name = "lucky-96";
        m.CardPrizes = [60, 210, 300, 500, 1200];
        m.PayTable[8] = [111, 44, 22];
    });

    [Theory]
    [InlineData("en", "DESIGNER'S TABLES: lucky-96")]
    [InlineData("pt", "TABELAS DE DESIGNER: lucky-96")]
    [InlineData("es", "TABLAS DE DISEÑADOR: lucky-96")]
    public void A_designers_game_plays_its_tables_shows_their_pays_and_says_they_are_not_the_games_own(string lang, string mark)
    {
        using var rig = GameRig.Start(lang: lang, model: Lucky);
        Assert.Same(Lucky, rig.Slot.model);
        Assert.StartsWith(mark, rig.Text("modelMarkText"));
        Assert.Equal([1200, 500, 300, 210, 60], rig.Game.miniCtrl.valueList);
        Assert.Equal(111, Lucky.Pay(24));
        rig.Press("btnPlay").UntilIdle();
        Assert.Equal(1u, rig.Slot.data.hands);

        using var shipped = GameRig.Start(lang: lang);
        Assert.Same(SlotModel.Shipped, shipped.Slot.model);
        Assert.Null(shipped.Host.Scene.Find("modelMark"));
    }

    [Fact]
    public void A_designers_game_keeps_its_state_in_a_folder_of_its_own_per_set_of_tables()
    {
        var paths = GamePaths.Resolve("/tmp/profile-for-paths");
        string lucky = GameApp.ModelStoreFolder(paths, Lucky);
        Assert.StartsWith(Path.Combine(paths.DataFolder, "models") + Path.DirectorySeparatorChar, lucky);
        Assert.NotEqual(Path.GetDirectoryName(paths.PreferencesFile), lucky);
        // An edit that changes nothing must lead to the same folder, and one changed number to
        // another: the tables decide, not the object.
        Assert.Equal(lucky, GameApp.ModelStoreFolder(paths, Lucky.With(_ => { })));
        Assert.NotEqual(lucky, GameApp.ModelStoreFolder(paths, Lucky.With(m => m.NoPrizeThreshold = 10)));
        // A name with path characters stays one folder name.
        var odd = Lucky.With(m => m.Name = "../../etc/x");
        Assert.Equal(Path.Combine(paths.DataFolder, "models"), Path.GetDirectoryName(GameApp.ModelStoreFolder(paths, odd)));
    }

    [Fact]
    public void Play_refuses_a_bad_model_with_one_line_before_any_window_opens()
    {
        var root = new RootCommand { PlayCommand.Create() };
        string file = Path.Combine(Path.GetTempPath(), $"bad-model-{Environment.ProcessId}.json");
        File.WriteAllText(file, SlotModelJson.Write(SlotModel.Shipped).Replace("\"sharePercent\": 1", "\"sharePercent\": \"one\""));
        var saved = Console.Error;
        var error = new StringWriter();
        try
        {
            // The console and the runner write to one buffer, so the exact comparison below also
            // catches any extra line from either.
            Console.SetError(error);
            Assert.Equal(2, CommandRunner.Run(root, ["play", "--model", file], error));
        }
        finally
        {
            Console.SetError(saved);
            File.Delete(file);
        }
        Assert.Equal($"error: {file}: jackpot.sharePercent must be a whole number, not a string", error.ToString().TrimEnd());
    }
}
