using System.Security.Cryptography;
using System.Text;
using SlotBingo.Rules;

namespace SlotBingo.Simulator;

/// <summary>
/// Plays parts of a document's engine again from the run's seed, stream and model, and compares what they
/// count with what the document says. The digest only shows that a document was not damaged after it was
/// written: anyone can compute it for made-up numbers. A replay shows that the numbers are what the run's
/// own stream plays: a shard relabelled as another stream, one of another seed, a lucky engine copied into
/// the run or a copy of one engine in every stream all count otherwise from their first hands.
/// <para>Every engine's head (its first <see cref="SimulationStats.HeadHands"/> hands) is played again from the
/// stream's start. Each batch starts from the state the batch before it ended in, which the document carries,
/// and is played again with the chance <see cref="SampleShare"/>, drawn from the engine's own digest, so that
/// which batches are checked is not known before the document is written; its counts and the state it ends in
/// must be the document's. <c>--verify all</c> plays every batch, which proves every number.</para>
/// </summary>
internal static class ShardReplay
{
    /// <summary>The share of batches played again by default: with the heads, at most about 4% of the run's hands.</summary>
    public const double SampleShare = 0.03;

    /// <summary>Hands played again, for the cost the merge reports in tests and measurements.</summary>
    public static long HandsReplayed;

    /// <summary>Why the engine is not what the run plays on its stream, or null when every part played again agrees.</summary>
    public static string? Check(SimulateSettings s, EngineResult e, string digest, bool all)
    {
        var band = e.Band is { } b ? CreditBand.For(s.Model)[b] : null;
        var stream = StreamStart(band?.Seed(s.Seed) ?? s.Seed, e.Stream);
        uint headHands = (uint)Math.Min(SimulationStats.HeadHands, e.Hands);
        if (headHands > 0)
        {
            var replay = Replay(s, e, band, stream, null, headHands);
            if (!replay.SameCounts(e.Stats.head) || replay.End != e.Stats.head.End)
                return "its first hands";
        }
        var batches = e.Stats.batches;
        long tail = e.Hands - (long)batches.Count * SimulationStats.BatchHands;
        var sample = new Xoshiro256StarStar(BitConverter.ToUInt64(SHA256.HashData(Encoding.UTF8.GetBytes("replay " + digest)), 0));
        for (int i = 0; i <= batches.Count; i++)
        {
            long hands = i < batches.Count ? SimulationStats.BatchHands : tail;
            bool chosen = all || sample.Next(1_000_000) < SampleShare * 1_000_000;
            if (hands == 0 || !chosen)
                continue;
            SimulatorCheckpoint? start = i == 0 ? null : batches[i - 1].End;
            var replay = Replay(s, e, band, stream, start, (uint)hands);
            if (i < batches.Count)
            {
                if (!replay.SameCounts(batches[i]) || replay.End != batches[i].End)
                    return $"batch {i}";
            }
            else if (!replay.SameCounts(Tail(e)))
            {
                return $"the last {tail} hands";
            }
        }
        return null;
    }

    // Every 64th stream's start of each seed seen, so that the starts of a merge's thousands of streams cost a few
    // jumps each rather than as many jumps as the stream's number.
    static readonly Dictionary<ulong, List<Xoshiro256StarStar>> starts = new();

    static Xoshiro256StarStar StreamStart(ulong seed, int stream)
    {
        Xoshiro256StarStar at;
        lock (starts)
        {
            if (!starts.TryGetValue(seed, out var every64))
                starts[seed] = every64 = [new Xoshiro256StarStar(seed)];
            while (every64.Count <= stream / 64)
            {
                var next = every64[^1].Clone();
                for (int i = 0; i < 64; i++)
                    next.Jump();
                every64.Add(next);
            }
            at = every64[stream / 64].Clone();
        }
        for (int i = 0; i < stream % 64; i++)
            at.Jump();
        return at;
    }

    // The hands after the last whole batch, as one batch of the engine's totals less its batches.
    static SimulationStats.Batch Tail(EngineResult e)
    {
        var t = e.Total;
        foreach (var b in e.Stats.batches)
            t = new(t.Hands - b.Hands, t.CreditIn - b.CreditIn, t.CreditOut - b.CreditOut, t.Hits - b.Hits, t.Bonuses - b.Bonuses,
                t.CreditOutBonus - b.CreditOutBonus, t.CreditOutJackpot - b.CreditOutJackpot);
        return t;
    }

    // Plays hands on a new engine of the stream, from its start or from a state a batch ended in, and counts them.
    static SimulationStats.Batch Replay(SimulateSettings s, EngineResult e, CreditBand? band, Xoshiro256StarStar stream,
        SimulatorCheckpoint? start, uint hands)
    {
        var engine = new SimulateRunner.Engine(s, e.Stream, hands, stats: false, band, stream);
        uint pending = 0;
        if (start is { } c)
        {
            // The run opened the bonus's safes first, after the top-up it gives a low credit before every step.
            uint credit = c.Credit;
            pending = c.PendingCard;
            if (pending > 0)
            {
                if (credit <= 999)
                    credit += 1000;
                credit = (uint)Math.Min((ulong)credit + pending, SlotConf.CreditMax);
            }
            engine.Slot.RestoreCheckpoint(c.S0, c.S1, c.S2, c.S3, credit, c.Pool);
        }
        engine.RunTo(hands);
        Interlocked.Add(ref HandsReplayed, hands);
        var d = engine.Slot.data;
        return new(d.hands, d.creditIn, d.creditOut + pending, d.hands - d.noPrizeHand, d.bonusCount, d.creditOutBonus + pending,
            d.creditOutJackpot, engine.Slot.Checkpoint() ?? default);
    }
}
