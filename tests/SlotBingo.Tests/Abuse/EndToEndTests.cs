using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Rules;
using SlotBingo.Tests.Platform;
using Xunit.Abstractions;

namespace SlotBingo.Tests.Abuse;

/// <summary>
/// The built game in its window, played from outside as a player plays it: by keys and by mouse presses at the
/// buttons. What the window must come to is worked out first on the headless host with the same seed (the same
/// presses give the same hands), then read from the files the game keeps. Screenshots of each checkpoint go to
/// a folder named in the test's output (E2E_SHOTS sets it).
/// Runs alone, as the keyboard's window tests do: beside the other tests its window draws too slowly for its limits.
/// </summary>
[Collection(SlotBingo.Tests.Desktop.KeyboardWindowCollection.Name)]
public sealed class EndToEndTests(ITestOutputHelper output)
{
    // Seeds whose first hand opens a bonus.
    static readonly ulong[] BonusSeeds = [36, 114, 215, 226, 237];
    static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

    /// <summary>What the first two hands with this seed do, played on the headless host.</summary>
    sealed record Plan(ulong Seed, uint AfterHand1, uint AfterBonus, uint CardPrize, uint AfterHand2, uint PoolAfterHand2);

    // Below the 4000 under which the daily free credits are given, above the 1500 of the low-credit offer.
    const uint StartCredit = 3000;

    static Plan? PlanFor(ulong seed)
    {
        using var rig = GameRig.Start(seed: seed, credit: StartCredit);
        rig.Press("btnPlay");
        // What the store holds after the first hand: with a bonus open, the card it will pay is in it.
        var afterHand1 = (uint)rig.Prefs.GetInt(PreferenceKeys.Credit, 0);
        rig.UntilIdle();
        if (rig.Slot.data.state != SlotState.BONUS1) return null;
        // Take the balls of the selected safe whenever the screen lets a press through, until every safe is open.
        for (int i = 0; i < 200 && rig.Slot.data.state == SlotState.BONUS1; i++)
        {
            rig.Host.TryPress("btnPlay");
            rig.Host.Seconds(0.5);
        }
        rig.UntilIdle();
        var d = rig.Slot.data;
        if (d.state != SlotState.BET) return null;
        var afterBonus = d.credit;
        var card = d.bonusPrize;
        rig.Press("btnPlay");
        return new Plan(seed, afterHand1, afterBonus, card, rig.Slot.data.credit, rig.Slot.data.jackpot1);
    }

    string ShotsFolder()
    {
        var folder = Environment.GetEnvironmentVariable("E2E_SHOTS") is { Length: > 0 } f
            ? f : Path.Combine(Path.GetTempPath(), "slotbingo-e2e-shots"); // one folder, each run replacing the last
        Directory.CreateDirectory(folder);
        output.WriteLine("screenshots: " + folder);
        return folder;
    }

    [Fact]
    public void Nothing_takes_a_press_where_the_window_tests_press_blindly()
    {
        // The window tests press there blindly after every moment that may show an advertisement.
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        var main = rig.Parts.mainCtrl;
        var moreCredits = rig.Host.Object(MenuScene.MoreCreditsButton).WorldPosition;
        foreach (var show in new Action[] { () => main.OnClickMainMenu(false), main.OnClickMainGame, main.OnClickMoreCredit })
        {
            show();
            rig.Host.Frames(3);
            Assert.Null(rig.Host.Scene.ButtonAt(WindowGame.Place(WindowGame.AdClose)));
        }
        // Nor on the game screen where the menu's MORE CREDITS button sits: the test presses it until the menu is up.
        main.OnClickMainGame();
        rig.Host.Frames(3);
        Assert.Null(rig.Host.Scene.ButtonAt(moreCredits));
    }

    [WindowGameFact]
    public void Hands_a_bonus_and_free_credits_in_the_window_are_all_there_after_a_restart()
    {
        var plan = BonusSeeds.Select(PlanFor).FirstOrDefault(p => p is { CardPrize: > 0 })
            ?? throw new InvalidOperationException("none of the bonus seeds pays a card");
        output.WriteLine($"plan: {plan}");
        var shots = ShotsFolder();
        using var profile = new Host.Tests.TempProfile();
        // A seeded game plays on a store of its own.
        using (var store = new FilePreferences(WindowGame.StoreFile(profile.Folder, seeded: true), backgroundWrites: false))
        {
            store.SetInt(PreferenceKeys.Credit, (int)StartCredit);
            store.SetInt(PreferenceKeys.Jackpot, SlotConf.JackpotMin);
            store.Save();
        }
        var seed = plan.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Dictionary<string, int> saved;
        using (var game = WindowGame.Start(profile.Folder, shots, output, "--seed", seed))
        {
            game.Wait(1.5).Shot("01-menu");
            game.Click(MenuScene.PlayButton).Wait(1).Shot("02-game");
            Assert.Equal((int)StartCredit, game.SavedCredit);

            // The first hand by key: it pays its lines and opens the bonus.
            game.Key("space");
            game.Until(() => game.SavedCredit == plan.AfterHand1, Long, $"the credit {plan.AfterHand1} after the first hand");
            game.Until(() => game.Events().Contains("bonus_count"), Long, "the bonus");
            game.Wait(1).Shot("03-bonus");
            // Every safe by key, until the card is paid.
            game.PressUntil("space", () => game.SavedCredit == plan.AfterBonus, 0.8, Long, $"the credit {plan.AfterBonus} after the bonus");
            game.Wait(6).Shot("04-bonus-paid");

            // The second hand by presses on the PLAY button: the first ones may only cut the count of the card short.
            game.ClickUntil("btnPlay", () => game.SavedCredit == plan.AfterHand2, 0.8, Long, $"the credit {plan.AfterHand2} after the second hand");
            game.Wait(5).Shot("05-second-hand");

            // To the menu by key once the count is over, then to the more-credits screen: leaving the game may show
            // an interstitial, closed by its X once it lets itself be closed. Presses that come too early are refused.
            int round = 0;
            game.RepeatUntil(() =>
            {
                game.Key("Escape").Wait(1.5).Shot($"06-leaving-the-game-{++round}").CloseAdvertisement().Wait(0.5);
                game.Click(MenuScene.MoreCreditsButton);
            }, "rounds of Escape, the advertisement's X and MORE CREDITS", () => game.Events().Contains("more_credits/screen"), 1, Long, "the more-credits screen");
            game.Wait(1).Shot("08-more-credits");
            game.Click(MoreCreditsScene.FreeButton);
            game.Until(() => game.SavedCredit == plan.AfterHand2 + SlotConf.freeCreditToAdd, Long, "the free credits");
            game.Wait(1).Shot("09-free-credits-taken");

            Assert.Equal(0, game.Close());
            saved = game.Saved()!;
        }
        Assert.Equal((int)(plan.AfterHand2 + SlotConf.freeCreditToAdd), saved["PCREDIT"]);
        Assert.Equal((int)plan.PoolAfterHand2, saved["PJACKPOT1"]);
        var nextFree = (long)(uint)saved["PLASTDAILY"];
        Assert.InRange(nextFree - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), Slot.FreeCreditInterval - 600, Slot.FreeCreditInterval);

        var events = WindowGame.EventsIn(Path.Combine(profile.Folder, "events.jsonl"));
        Assert.Equal(1, events.Count(e => e == "app_event/app_init"));
        Assert.Equal(2, events.Count(e => e == "spin_count"));
        Assert.Equal(1, events.Count(e => e == "bonus_count"));
        Assert.Equal(1, events.Count(e => e == "more_credits/screen"));
        Assert.Equal(1, events.Count(e => e == "more_credits/daily_free"));

        // A restart finds the same credit, pool and free-credit time: the free credits are not there again.
        using (var game = WindowGame.Start(profile.Folder, shots, output, "--seed", seed))
        {
            game.Wait(1.5).Shot("10-restarted-menu");
            game.Click(MenuScene.MoreCreditsButton).Wait(1).Shot("11-restarted-more-credits");
            game.Click(MoreCreditsScene.FreeButton).Wait(1).Shot("12-free-credits-refused");
            Assert.Equal(0, game.Close());
            Assert.Equal(saved, game.Saved());
            var loaded = File.ReadLines(game.LogFile).Last(l => l.Contains("saves: loaded from", StringComparison.Ordinal));
            Assert.EndsWith($"loaded from file: PCREDIT={saved["PCREDIT"]} PJACKPOT1={saved["PJACKPOT1"]} PLASTDAILY={saved["PLASTDAILY"]}", loaded);
        }
        events = WindowGame.EventsIn(Path.Combine(profile.Folder, "events.jsonl"));
        Assert.Equal(2, events.Count(e => e == "app_event/app_init"));
        Assert.Equal(2, events.Count(e => e == "more_credits/screen"));
        Assert.Equal(1, events.Count(e => e == "more_credits/daily_free"));
        Assert.Equal(2, events.Count(e => e == "spin_count"));
        var log = File.ReadAllLines(Path.Combine(profile.Folder, "slotbingo.log"));
        Assert.DoesNotContain(log, l => l.Contains("WARN!", StringComparison.Ordinal));
    }

    [WindowGameFact]
    public void A_bonus_killed_at_the_safe_choice_opens_again_at_the_next_start_and_pays_its_card_once()
    {
        var plan = BonusSeeds.Select(PlanFor).FirstOrDefault(p => p is { CardPrize: > 0 })
            ?? throw new InvalidOperationException("none of the bonus seeds pays a card");
        output.WriteLine($"plan: {plan}");
        var shots = ShotsFolder();
        using var profile = new Host.Tests.TempProfile();
        // Repeatable hands keep their credits apart from the player's, in seeded/ under the profile.
        var prefs = Path.Combine(profile.Folder, "seeded", "preferences.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        using (var store = new FilePreferences(prefs, backgroundWrites: false))
        {
            store.SetInt(PreferenceKeys.Credit, (int)StartCredit);
            store.SetInt(PreferenceKeys.Jackpot, SlotConf.JackpotMin);
            store.Save();
        }
        int Saved(string key) => WindowGame.SavedIn(prefs) is { } s && s.TryGetValue(key, out var v) ? v : -1;
        var seed = plan.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using (var game = WindowGame.Start(profile.Folder, shots, output, "--seed", seed))
        {
            game.Wait(1.5).Click(MenuScene.PlayButton).Wait(1);
            game.Key("space");
            game.Until(() => game.Events().Contains("bonus_count"), Long, "the bonus");
            game.Until(() => Saved(PreferenceKeys.BonusHead) > 0 ? true : (bool?)null, Long, "the bonus stored");
            game.Wait(2).Shot("resume-01-safes-waiting");
            // Killed outright (SIGKILL), as a crash or a power cut ends it.
        }
        Assert.Equal((int)plan.AfterBonus, Saved(PreferenceKeys.Credit));

        using (var game = WindowGame.Start(profile.Folder, shots, output, "--seed", seed))
        {
            game.Until(() => File.Exists(game.LogFile) && File.ReadAllText(game.LogFile).Contains("opens again", StringComparison.Ordinal) ? true : (bool?)null,
                Long, "the bonus opened again");
            game.Wait(2).Shot("resume-02-safes-waiting-again");
            // The credit stored keeps the card; nothing is added while the safes are opened again.
            Assert.Equal((int)plan.AfterBonus, Saved(PreferenceKeys.Credit));
            game.PressUntil("space", () => Saved(PreferenceKeys.BonusHead) == 0, 0.8, Long, "every safe opened");
            game.Wait(12).Shot("resume-03-card-paid");
            Assert.Equal(0, game.Close());
        }
        Assert.Equal((int)plan.AfterBonus, Saved(PreferenceKeys.Credit));
    }
}
