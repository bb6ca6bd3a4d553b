/*
 * Plays seeded sessions on the real engine with a log attached, then checks that the logged
 * records can be replayed. Session drives the engine and returns its records with the engine
 * itself, and Verify passes those records in order to one HandReplay, which reports the first
 * fault. Untouched records must verify with no fault, and a record list changed by an entry of
 * Edits must give one. The sessions are repeatable because the generator is seeded and the clock
 * moves only when the session moves it.
 */
using SlotBingo.Rules;

namespace SlotBingo.Rules.Tests;

public class HistoryTests
{
    sealed class ListLog : IHandLog
    {
        public readonly List<HistoryRecord> Records = new();

        public void Write(HistoryRecord record)
        {
            // Numbered before it is added, so N runs from 1 with no gaps.
            record.N = Records.Count + 1;
            Records.Add(record);
        }
    }

    // A session at changing stakes with its bonuses opened safe by safe, every free ball due taken, and top-ups.
    static (List<HistoryRecord> Records, Slot Slot) Session(ulong seed, int hands = 400)
    {
        var log = new ListLog();
        var clock = new FixedClock(1_700_000_000);
        var slot = new Slot(new Xoshiro256StarStar(seed), clock, new InMemoryPreferences()) { handLog = log };
        slot.Init();
        // Low enough for the daily credits to come round.
        slot.data.credit = 3990;
        // Counts the times credit ran low; its parity picks the kind of top-up.
        int low = 0;
        for (int n = 0; n < hands; n++)
        {
            // The first argument is 9 on every seventh hand and 20 otherwise, while the second
            // cycles through 1, 2, 3.
            slot.SetStake(n % 7 == 0 ? 9 : 20, 1 + n % 3);
            if (slot.data.credit < SlotConf.minCreditToFreeAdd)
            {
                // The daily credits and a video by turns.
                if (low++ % 2 == 0)
                {
                    // The engine takes the time from this clock, so a whole interval must pass
                    // here before the daily credit is claimed.
                    clock.Now += Slot.FreeCreditInterval;
                    Assert.True(slot.AddFreeCredit());
                }
                else Assert.True(slot.AddRewardCredit());
            }
            Assert.Equal(0, slot.Play());
            // Visits each reel at most once, from a start that shifts with the hand: n = 3 gives
            // 3, 4, 0, 1, 2. It stops when the bonus closes, and the result of a pick is not
            // checked.
            for (int c = 0; c < 5 && slot.data.state == SlotState.BONUS1; c++)
                slot.PickSafe((c + n) % 5);
            // Taken before the next Play, since a later hand withdraws the offer.
            if (slot.CanPickFree()) Assert.Equal(0, slot.PickFree());
            slot.HandShown();
        }
        return (log.Records, slot);
    }

    static string? Verify(IEnumerable<HistoryRecord> records)
    {
        // One replay serves the whole list, so a record is also held against those before it; a
        // new one per record would miss removed or swapped hands.
        var replay = new HandReplay();
        foreach (var r in records)
        {
            if (replay.Next(r) is { } fault) return $"record {r.N}: {fault}";
        }
        return null;
    }

    [Fact]
    public void A_session_of_hands_bonuses_free_balls_and_top_ups_is_kept_and_verified()
    {
        var (records, slot) = Session(2027);
        Assert.Null(Verify(records));
        Assert.Contains(records, r => r.Bonus != null);
        Assert.Contains(records, r => r.Kind == HistoryRecord.KindDaily);
        // Fails if credit moved after the last record without being logged.
        Assert.Equal(slot.data.credit, records[^1].CreditAfter);
        // A bonus is kept inside its hand's record, so 400 hands give exactly 400 hand records.
        Assert.Equal(400, records.Count(r => r.Kind == HistoryRecord.KindHand));
    }

    [Fact]
    public void A_session_with_free_balls_and_videos_is_verified()
    {
        // Seeds until a session has both: the free ball needs a card one short of a big pattern, the video a
        // credit that falls below 4000 a second time.
        for (ulong seed = 1; seed < 40; seed++)
        {
            var (records, _) = Session(seed, 1500);
            if (!records.Any(r => r.Kind == HistoryRecord.KindFreeBall) || !records.Any(r => r.Kind == HistoryRecord.KindVideo)) continue;
            Assert.Null(Verify(records));
            return;
        }
        // Reached only when seeds 1 to 39 all lack one of the two kinds, so the test cannot pass
        // without checking anything.
        Assert.Fail("no session with a free ball and a video");
    }

    /// <summary>
    /// Counts hand records only, from 0, so top-ups and free balls do not shift the index.
    /// </summary>
    static HistoryRecord Hand(List<HistoryRecord> records, int i) => records.Where(r => r.Kind == HistoryRecord.KindHand).ElementAt(i);

    /// <summary>
    /// Several edits keep the record consistent in itself, so that only the replay can expose them:
    /// the stake edit recomputes Stake as Lines times Bet, and the closed-up removal lowers each
    /// later N by one. The card edit must change card[5] whatever it holds: with card[0] = 4 it
    /// becomes 5, or 6 if it was 5 already.
    /// </summary>
    public static TheoryData<string, Action<List<HistoryRecord>>> Edits => new()
    {
        { "paid", rs => rs.First(r => r.LinePrize > 0).Paid += 5 },
        { "credit after", rs => rs[10].CreditAfter += 1 },
        { "credit after and the next credit before", rs => { rs[10].CreditAfter += 100; rs[11].CreditBefore += 100; } },
        { "line prize and paid", rs => { var r = rs.First(r => r.LinePrize > 0 && r.Bonus == null); r.LinePrize += 10; r.Paid += 10; } },
        { "screen", rs => Hand(rs, 3).Screen = "00000 " + Hand(rs, 3).Screen![6..] },
        { "a bonus ball", rs => { var b = rs.First(r => r.Bonus != null).Bonus!; (b.Balls[0], b.Balls[1]) = (b.Balls[1], b.Balls[0]); } },
        { "card prize", rs => { var r = rs.First(r => r.Bonus is { CardPrize: > 0 }); r.Bonus!.CardPrize += 50; } },
        { "generator", rs => Hand(rs, 5).Generator![2] = "0123456789abcdef" },
        { "the card of a bonus hand", rs => { var card = rs.First(r => r.Bonus != null).Card!; card[5] = card[5] == 1 + card[0] ? card[5] + 1 : card[0] + 1; } },
        { "a hand removed", rs => rs.RemoveAt(20) },
        { "two hands swapped", rs => (rs[20], rs[21]) = (rs[21], rs[20]) },
        { "a hand removed and the numbers closed up", rs => { rs.RemoveAt(20); for (int i = 20; i < rs.Count; i++) rs[i].N--; } },
        { "stake", rs => { Hand(rs, 7).Bet += 1; Hand(rs, 7).Stake = (uint)(Hand(rs, 7).Lines * Hand(rs, 7).Bet); } },
        { "pool", rs => Hand(rs, 30).PoolBefore += 100 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_record_is_caught(string edit, Action<List<HistoryRecord>> change)
    {
        // Played afresh for each case, because the change alters the records in place.
        var (records, _) = Session(2027);
        change(records);
        Assert.True(Verify(records) != null, edit);
    }
}
