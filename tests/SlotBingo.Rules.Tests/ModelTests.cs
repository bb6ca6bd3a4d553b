/*
 * Checks the model, the set of tables the engine plays by, from its JSON text to its effect on
 * play. Variants start from SlotModel.Shipped, changed either through With or as JSON through
 * Mutated, and then go to the parser, to Validate or into a new engine. The tests cover four
 * things: a printed model plays like the built-in one, changed tables alter the results, bad or
 * too slow tables are refused with a precise message, and the forecast of screens per hand agrees
 * with play. Seeded generators make the runs repeatable.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace SlotBingo.Rules.Tests;

public class ModelTests
{
    static string ShippedJson => SlotModelJson.Write(SlotModel.Shipped);

    /// <summary>
    /// A null model leaves the engine on its own default tables, which is what the printed model is
    /// compared with. The simulator's output lines are dropped; only the final data counts.
    /// </summary>
    static SlotData Play(SlotModel? model, ulong seed, int hands)
    {
        var slot = new Slot(new Xoshiro256StarStar(seed), new FixedClock(1_700_000_000), new InMemoryPreferences(), model: model);
        slot.Init();
        new PayoutSimulator(slot, _ => { }, (uint)hands).RunToEnd();
        return slot.data;
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(2026UL)]
    public void The_printed_model_plays_exactly_as_the_shipped_tables(ulong seed)
    {
        var printed = SlotModelJson.Parse(Encoding.UTF8.GetBytes(ShippedJson), "shipped");
        var a = Play(null, seed, 60000);
        var b = Play(printed, seed, 60000);
        Assert.Equal(PayoutSimulator.FormatLine(a), PayoutSimulator.FormatLine(b));
        // Compared on the same seed, so a single differing draw or pay would be likely to push
        // these totals apart.
        Assert.Equal((a.credit, a.jackpot1, a.creditOutJackpot, a.bonusCount), (b.credit, b.jackpot1, b.creditOutJackpot, b.bonusCount));
        Assert.Equal(SlotModel.Shipped.CardPays, printed.CardPays);
        // Writing the parsed model again must give the same text, so no field is lost or altered
        // on the way.
        Assert.Equal(ShippedJson, SlotModelJson.Write(printed));
    }

    [Fact]
    public void Every_table_of_the_model_reaches_the_rules()
    {
        // A jackpot only game: icon 0 everywhere but for two fillers, no acceptance, a huge share.
        var model = SlotModel.Shipped.With(m =>
        {
            // Two fillers are needed because a reel's middle cell must differ from both the top
            // and the bottom cell, which takes three icons with weight. Icon 0 has 1000 of the
            // 1002.
            m.IconWeights = [1000, 0, 0, 0, 0, 0, 0, 1, 1];
            m.RangeThresholds = [0, 0, 0];
            m.JackpotSharePercent = 100;
            m.JackpotResetCredits = 5;
            m.PayTable[0] = [7, 3, 2];
        });
        var slot = new Slot(new Xoshiro256StarStar(3), new FixedClock(0), new InMemoryPreferences(), model: model);
        slot.Init();
        // The pool is held in hundredths of a credit, so a reset of 5 credits reads 500.
        Assert.Equal(500u, slot.data.jackpot1); // a first start takes the model's reset
        // Stops at the first jackpot, so the pool checked below is the one just reset. An open
        // bonus is moved on with PickSafeDebug instead of Play, and 200 steps bound the loop.
        for (int i = 0; i < 200 && slot.data.jackpotCount == 0; i++)
        {
            if (slot.data.state == SlotState.BONUS1)
                slot.PickSafeDebug();
            else
                slot.Play();
        }
        Assert.True(slot.data.jackpotCount > 0);
        Assert.Equal(500u, slot.data.jackpot1);
        // The result still holds the winning hand's lines, whose pays for icon 0 must come from
        // the changed row.
        Assert.All(slot.result.line.Where(l => l.hasPrize && l.icon == 0), l => Assert.Contains(l.prizeValue, new[] { 7, 3, 2 }));

        // Card prizes by level, and the pays they make possible (300 + 200 parts from 500 once they differ).
        var card = SlotModel.Shipped.With(m => m.CardPrizes = [1, 10, 100, 1000, 10000]);
        // Besides nothing and the five single prizes there is one sum, 100 + 10 = 110.
        Assert.Equal([0, 1, 10, 100, 110, 1000, 10000], card.CardPays);
        // The top row joins the middle row into the two-row pattern, so 10 is added to the 100 for
        // middle and corners; the single row's 1 is not.
        Assert.Equal(110, BonusOdds.CardPay(0x47F1 | 0x1F, card)); // middle and corners with the top row

        // Ball totals of the bonus.
        var balls = SlotModel.Shipped.With(m =>
        {
            // Indexed by ball total, 0 to 15. With the whole 100 on total 8, its chance must come
            // out as exactly 1.
            m.FourSafeBalls = new int[16];
            m.FourSafeBalls[8] = 100;
        });
        Assert.Equal(1.0, BonusOdds.BallOdds(4, balls)[8]);
    }

    static string Mutated(Action<JsonObject> change)
    {
        // Parsed anew on each call, so one case's change cannot leak into another.
        var doc = JsonNode.Parse(ShippedJson)!.AsObject();
        change(doc);
        return doc.ToJsonString();
    }

    /// <summary>
    /// Each case breaks one rule and gives a fragment of the message expected. The sums follow from
    /// the change: the med weight set to 65 leaves that table at 462 against 463, and the chance
    /// for 15 balls set to 8 makes 101. In the slow reel case the weights add up to 1000000 and the
    /// top and bottom cells are nearly always icon 0, so the middle cell waits for one of 8 parts
    /// in 1000000, about 125000 draws.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { Mutated(m => m["iconWeights"]!.AsArray().RemoveAt(8)), "iconWeights must have 9 entries" },
        { Mutated(m => m["iconWeights"]![2] = "x"), "iconWeights[2] must be a whole number, not a string" },
        { Mutated(m => m["iconWeights"]![2] = 1.5), "iconWeights[2] must be a whole number, not 1.5" },
        { Mutated(m => m["iconWeights"] = new JsonArray(0, 0, 0, 0, 0, 0, 0, 5, 5)), "at least 3 icons" },
        { Mutated(m => m["iconWeights"]![0] = -1), "iconWeights[0] must be from 0 to 1000000, not -1" },
        { Mutated(m => m["iconWeights"]![0] = 1_000_000_000_000L), "iconWeights[0] is out of range" },
        { Mutated(m => m["safeTables"]!["med"]!["weights"]![0] = 65), "the three tables must have the same sum, not easy 463, med 462, tuff 463" },
        { Mutated(m => m["safeTables"]!["tuff"]!["weights"]!.AsArray().Add(1)), "safeTables.tuff.weights must have 6 entries" },
        { Mutated(m => m["safeTables"]!["easy"]!["upToCredit"] = 60000), "safeTables.easy.upToCredit (60000) must be below safeTables.med.upToCredit (50000)" },
        { Mutated(m => m["acceptance"]!["high"]!["threshold"] = 101), "acceptance.high.threshold must be from 0 to 100" },
        { Mutated(m => m["acceptance"]!["noPrizeThreshold"] = -1), "acceptance.noPrizeThreshold must be from 0 to 100" },
        { Mutated(m => m["acceptance"]!["low"]!["prizeIds"]![0] = 27), "acceptance.low.prizeIds[0] must be a prize id from 0 to 26" },
        { Mutated(m => m["acceptance"]!["low"]!["prizeIds"]![1] = 18), "prize id 18 is listed twice" },
        { Mutated(m => m["payTable"]![3] = new JsonArray(1, 2)), "payTable[3] must have 3 entries" },
        { Mutated(m => m["payTable"]!.AsArray().RemoveAt(0)), "payTable must have 9 rows" },
        { Mutated(m => m["cardPrizes"]!["frame"] = null), "cardPrizes.frame must be a whole number, not null" },
        { Mutated(m => m["balls"]!["fourSafes"]!["15"] = 8), "balls.fourSafes: the chances must add up to 100, not 101" },
        { Mutated(m => m["balls"]!["fiveSafes"] = new JsonObject { ["9"] = 100 }), "balls.fiveSafes: 9 balls is below the 10" },
        { Mutated(m => m["balls"]!["fiveSafes"] = new JsonObject { ["x"] = 100 }), "\"x\" is not a ball total" },
        { Mutated(m => m["jackpot"]!["sharePercent"] = 101), "jackpot.sharePercent must be from 0 to 100, not 101" },
        { Mutated(m => m["jackpot"]!["resetCredits"] = 0), "jackpot.resetCredits must be from 1 to 1000000, not 0" },
        { Mutated(m => m["iconWeights"] = new JsonArray(999992, 1, 1, 1, 1, 1, 1, 1, 1)), "iconWeights: a reel's middle cell takes 125000.3 draws on average" },
        { Mutated(m => m.Remove("jackpot")), "jackpot is missing" },
        { Mutated(m => m["extra"] = 1), "extra is not a field of the model" },
        { Mutated(m => m["format"] = "slotbingo-model/2"), "format must be \"slotbingo-model/1\"" },
        { "[1, 2]", "the model must be an object, not an array" },
        { "{\"format\": ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_model_is_refused_with_one_line_naming_the_field_and_the_rule(string json, string expected)
    {
        // The last argument is the file name, which must lead the message.
        var e = Assert.Throws<ModelException>(() => SlotModelJson.Parse(Encoding.UTF8.GetBytes(json), "bad", "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    // Tables every other rule accepts but whose hands would take minutes (one took 27 with the window frozen):
    // refused with the figure. Null: played, however picky.
    public static TheoryData<string, Func<SlotModel, SlotModel>, string?> HandTimes => new()
    {
        { "the shipped tables", m => m, null },
        { "every threshold at 100 (the far end of a tuning run)", m => m.With(t => { t.RangeThresholds = [100, 100, 100]; t.NoPrizeThreshold = 100; }), null },
        { "one icon with 90% of the weight", m => m.With(t => t.IconWeights = [900, 13, 13, 13, 13, 12, 12, 12, 12]), null },
        {
            "weights that almost always draw one icon, every threshold 100",
            m => m.With(t => { t.IconWeights = [999992, 1, 1, 1, 1, 1, 1, 1, 1]; t.RangeThresholds = [100, 100, 100]; t.NoPrizeThreshold = 100; }),
            "iconWeights: a reel's middle cell takes 125000.3 draws on average to differ from the cells above and below it, 625021 random draws a hand, above the limit of 20000"
        },
        {
            "no screen ever kept: every prize in a range at 100, no prize refused too, never four safes",
            m => m.With(t =>
            {
                // Sets bits 0 to 26, putting all 27 prize ids in the first range.
                t.RangeMasks = [(1 << 27) - 1, 0, 0];
                t.RangeThresholds = [100, 0, 0];
                t.NoPrizeThreshold = 100;
                // Moves the weight of four and five safes to none. The sum stays the same, as the
                // three tables must agree on it, and the addition has to come before the zeroing.
                foreach (var w in t.SafeWeights) { w[0] += w[4] + w[5]; w[4] = w[5] = 0; }
            }),
            "acceptance: a hand draws 500001 screens on average before one is kept (at 1 line, the easy safe table)"
        },
    };

    [Theory]
    [MemberData(nameof(HandTimes))]
    public void Tables_whose_hands_take_too_long_are_refused_naming_the_figure(string why, Func<SlotModel, SlotModel> change, string? expected)
    {
        // Validate returns null for a model it accepts, otherwise the message.
        var fault = change(SlotModel.Shipped).Validate();
        if (expected == null) Assert.True(fault == null, $"{why}: {fault}");
        else Assert.Equal(expected, fault?[..Math.Min(fault.Length, expected.Length)]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 2)]
    public void The_screens_a_hand_draws_are_foreseen_from_the_tables(int lines, int band)
    {
        // Picky tables, so that a hand draws many screens and the figure means something.
        var model = SlotModel.Shipped.With(t => { t.RangeThresholds = [100, 100, 100]; t.NoPrizeThreshold = 100; });
        var slot = new Slot(new Xoshiro256StarStar(3), new FixedClock(0), new InMemoryPreferences(), model: model);
        slot.Init();
        slot.SetSimulator(true);
        slot.data.lines = (ushort)lines;
        const int hands = 4000;
        // The credit selects the safe table: 60000 lies above the med table's limit of 50000.
        uint credit = band == 1 ? 20000u : 60000u;
        for (int h = 0; h < hands; h++)
        {
            // Set again before each hand, or wins and losses could carry the credit into another
            // table's band.
            slot.SetSimulatorCredit(credit);
            slot.Play();
            // A bonus is abandoned by forcing the state back, since only the screens drawn count
            // here and the next hand must be able to start.
            if (slot.data.state == SlotState.BONUS1) slot.data.state = SlotState.BET;
        }
        double measured = (double)slot.screenCount / hands;
        double foreseen = model.ScreensPerHand(lines, band);
        // The measured mean is a sample of 4000 hands, hence the margin of 7% either way.
        Assert.InRange(measured, foreseen * 0.93, foreseen * 1.07);
    }

    [Fact]
    public void A_rules_object_refuses_a_model_that_breaks_a_rule()
    {
        // Above the limit of 100. With does not check it, so the refusal has to come from the
        // constructor.
        var bad = SlotModel.Shipped.With(m => m.NoPrizeThreshold = 200);
        Assert.Throws<ArgumentException>(() => new Slot(new Xoshiro256StarStar(1), new FixedClock(0), new InMemoryPreferences(), model: bad));
    }
}
