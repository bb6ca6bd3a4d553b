using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using SlotBingo.Rules;

namespace SlotBingo.Simulator;

/// <summary>
/// The engines of a <c>simulate --json</c> document: how each is written, and the digest each carries.
/// The digest is SHA-256 over the run's settings and every number of the engine in a fixed order, so a
/// merge tells a file damaged or edited after it was written (the digest no longer fits) apart from a
/// shard of another run (its digest fits, its settings differ).
/// </summary>
internal static class SimulateDocument
{
    public const string FormatName = "slotbingo-simulate";
    public const int FormatVersion = 3;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"sha256:" and the hex digest of the engine's content under the run's settings.</summary>
    public static string Digest(SimulateSettings s, EngineResult e)
    {
        var t = new StringBuilder(4096 + e.Stats.batches.Count * 48);
        void N(long v) => t.Append(v.ToString(Inv)).Append(',');
        t.Append(FormatName).Append('/').Append(FormatVersion).Append('|');
        N(s.Lines);
        N(s.Bet);
        t.Append(s.Seed.ToString(Inv)).Append(',');
        N(s.Hands);
        N(s.BandHands);
        N(s.Streams);
        N(SimulationStats.BatchHands);
        t.Append(SlotModelJson.Fingerprint(s.Model));
        t.Append('|');
        N(e.Stream);
        N(e.Band ?? -1);
        foreach (long v in Counters(e))
            N(v);
        t.Append('|');
        foreach (var a in new[] { e.Stats.lineHits, e.Stats.lineCredits, e.Stats.bonusPays, e.Stats.payBands })
        {
            foreach (long v in a)
                N(v);
            t.Append('|');
        }
        N(e.Stats.paySum);
        t.Append(e.Stats.paySquares.ToString(Inv)).Append(',');
        N(e.Stats.largestPay);
        N(e.Stats.paySumWithoutJackpot);
        t.Append(e.Stats.paySquaresWithoutJackpot.ToString(Inv)).Append(',');
        t.Append('|');
        Batch(e.Stats.head, withHands: true);
        t.Append('|');
        foreach (var b in e.Stats.batches)
            Batch(b, withHands: false);
        void Batch(SimulationStats.Batch b, bool withHands)
        {
            if (withHands)
                N(b.Hands);
            N(b.CreditIn);
            N(b.CreditOut);
            N(b.Hits);
            N(b.Bonuses);
            N(b.CreditOutBonus);
            N(b.CreditOutJackpot);
            t.Append(b.End.ToString()).Append(',');
        }
        return "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(t.ToString())));
    }

    /// <summary>The engine's counters in the order of <see cref="CounterNames"/>.</summary>
    public static long[] Counters(EngineResult e) =>
        [e.Hands, e.CreditIn, e.CreditOut, e.CreditOutBonus, e.CreditOutJackpot, e.NoPrizeHand, e.BonusCount, e.JackpotCount, e.Screens];

    public static readonly string[] CounterNames =
        ["hands", "creditIn", "creditOut", "creditOutBonus", "creditOutJackpot", "noPrizeHand", "bonusCount", "jackpotCount", "screens"];

    public static void WriteEngine(Utf8JsonWriter w, SimulateSettings s, EngineResult e)
    {
        w.WriteStartObject();
        w.WriteNumber("stream", e.Stream);
        if (e.Band is { } band)
            w.WriteString("band", CreditBand.All[band].Name);
        else
            w.WriteNull("band");
        w.WriteString("digest", Digest(s, e));
        w.WriteStartObject("counters");
        var counters = Counters(e);
        for (int i = 0; i < counters.Length; i++)
            w.WriteNumber(CounterNames[i], counters[i]);
        w.WriteEndObject();
        w.WriteStartObject("pays");
        w.WriteNumber("sum", e.Stats.paySum);
        w.WritePropertyName("sumOfSquares");
        // Past 2^63 at a high bet over billions of hands: written as the whole number it is.
        w.WriteRawValue(e.Stats.paySquares.ToString(Inv));
        w.WriteNumber("largest", e.Stats.largestPay);
        w.WriteNumber("sumWithoutJackpot", e.Stats.paySumWithoutJackpot);
        w.WritePropertyName("sumOfSquaresWithoutJackpot");
        w.WriteRawValue(e.Stats.paySquaresWithoutJackpot.ToString(Inv));
        WriteCompact(w, "bands", e.Stats.payBands);
        w.WriteEndObject();
        WriteCompact(w, "lineHits", e.Stats.lineHits);
        WriteCompact(w, "lineCredits", e.Stats.lineCredits);
        WriteCompact(w, "bonusPays", e.Stats.bonusPays);
        // The first hands, then each batch of handsPerBatch hands: wagered, paid, hits, bonuses, paid by the card, paid by
        // the jackpot, and the engine's state at its end, from which a merge plays the next batch again.
        var head = e.Stats.head;
        w.WritePropertyName("head");
        w.WriteRawValue("[" + head.Hands.ToString(Inv) + "," + BatchItems(head) + "]");
        var sb = new StringBuilder("[");
        for (int i = 0; i < e.Stats.batches.Count; i++)
            sb.Append(i == 0 ? "[" : ",[").Append(BatchItems(e.Stats.batches[i])).Append(']');
        w.WritePropertyName("batches");
        w.WriteRawValue(sb.Append(']').ToString());
        w.WriteEndObject();
    }

    static string BatchItems(SimulationStats.Batch b) =>
        string.Join(',', new[] { b.CreditIn, b.CreditOut, b.Hits, b.Bonuses, b.CreditOutBonus, b.CreditOutJackpot }.Select(v => v.ToString(Inv)))
        + ",\"" + b.End + "\"";

    static void WriteCompact(Utf8JsonWriter w, string name, long[] values)
    {
        w.WritePropertyName(name);
        w.WriteRawValue("[" + string.Join(',', values.Select(v => v.ToString(Inv))) + "]");
    }
}
