using System.Text;
using SlotBingo.Host;
using SlotBingo.Platform.Ads;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Abuse;

/// <summary>
/// A seeded run of random presses and keys on the whole scene, at random moments and with random frame times,
/// checking after every step what a player must always be able to trust: the credit is the start less what was
/// wagered plus what was paid and topped up; every payment is at most what its hand's stake entitled (lines from
/// the pay table at the hand's bet, the jackpot from the pool, the card from its patterns (worked out here from the card's
/// numbers and the balls drawn) at the hand's bet, a free
/// ball only the rise of the card); a stake press while a hand is shown changes nothing; the jackpot pool stays at
/// or above its floor, one screen is shown, and no timed panel stays up longer than its timer allows. A broken check throws <see cref="FuzzFailure"/>
/// naming the seed and the step, which replay exactly.
/// </summary>
public sealed class FuzzRun
{
    /// <summary>The timed panels and the longest they may stay up without a break: their timer, plus a frame for
    /// each of its waits (a wait resumes on the first frame after it has elapsed, so a slow frame stretches it).
    /// A panel left up without its timer stays for good and fails this long before the end of a run.</summary>
    public static readonly (string name, double seconds)[] TimedPanels =
    {
        // the rewarded offer: 0.3 s, then 32 steps of 0.1 s
        ("intersRewarededObj", 3.5 + 33 * MaxFrame),
        // the interstitial countdown: 4 steps of 0.7 s the first time
        ("adInter", 2.8 + 4 * MaxFrame),
        // the share button after a jackpot: 20 waits of 0.5 s
        ("prizeShareObj", 10 + 20 * MaxFrame),
    };

    const double MaxFrame = 0.25;
    // Keys a player can press; modifiers reach the game only with another key. F9 is left out: it opens the
    // payout simulator, a designer's tool whose runs of a million hands on an engine of its own would take up
    // the run's time and take PLAY away from the table.
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Control or Key.Shift or Key.Alt or Key.F9)).ToArray();

    readonly ulong seed;
    readonly Random rnd;
    readonly GameRig rig;
    readonly SceneObject[] buttons;
    readonly SceneObject[] screens;
    readonly Dictionary<string, double> panelShownFor = new();
    readonly Queue<string> recent = new();
    readonly long startCredit;
    long topUps;
    double adClockDue;
    int fullScreenAdFrames;
    double adShownFor;
    bool watchingAd;

    public int Step { get; private set; }
    public int FreeBalls { get; private set; }
    /// <summary>Presses of bet, lines, maximum and card (buttons and keys) made while the rules held the stake fixed.</summary>
    public int StakeRefusals { get; private set; }
    /// <summary>Stake presses by what the table was doing when they came.</summary>
    public Dictionary<string, int> StakePressesBy { get; } = new();
    public int FreeTopUps { get; private set; }
    public int RewardTopUps { get; private set; }
    public int Presses { get; private set; }
    public int FullScreenAds { get; private set; }
    public Dictionary<string, int> PanelsShown { get; } = new();
    public int KeysPressed { get; private set; }
    public HashSet<string> ScreensSeen { get; } = new();

    // The keys of the table alone: play, stake, card and safes, the offers' answers.
    // The lines stay at twenty there, the only stake that opens a bonus.
    static readonly Key[] TableKeys = [Key.Space, Key.Enter, Key.Up, Key.Plus, Key.Down, Key.Minus, Key.M, Key.C, Key.Left, Key.Right, Key.Y, Key.N];

    readonly Key[] keys;
    readonly bool table, forced;
    /// <summary>Screens of five of the top icon, and bonuses whose card ends one ball short, put into the rules' stream.</summary>
    public int ForcedJackpotScreens { get; private set; }
    public int ForcedNearMisses { get; private set; }

    /// <param name="table">Presses and keys of the game screen and the advertisements alone: many more hands, bonuses
    /// and free balls in a run, each with presses at every moment, for the payment bound.</param>
    /// <param name="forced">Now and then at rest, puts into the rules' stream a screen with the jackpot, or a bonus
    /// on a card whose frame its balls leave one short (the free ball's offer), answers the offer yes more often and
    /// watches every advertisement to its end: the paths a run of ordinary hands reaches once in a million hands or
    /// not at all.</param>
    public FuzzRun(GameRig rig, ulong seed, bool table = false, bool forced = false)
    {
        this.rig = rig;
        this.seed = seed;
        this.table = table;
        this.forced = forced;
        rnd = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
        var scene = rig.Host.Scene;
        // Every button of every screen, the advertisements' and the desktop's overlays among them.
        // The table mode keeps the desktop's overlays too: a statistics panel opened over the table must be closable.
        var roots = table ? new[] { rig.Parts.mainCtrl.screenMainGame, scene.Find(AdOverlay.RootName), scene.Find("desktop") }.OfType<SceneObject>() : scene.Roots;
        // The table mode stays at the table: an advertisement's own button, which goes to another screen, is left out.
        buttons = roots.SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.GetComponent<Button>() != null && !(table && o.name is "btnLine" or AdOverlay.ActionButton or AdOverlay.BannerButton)).ToArray();
        keys = table ? TableKeys : Keys;
        screens = ScreenRoots(rig);
        var d = rig.Slot.data;
        if (d.creditIn != 0 || d.creditOut != 0) throw new InvalidOperationException("the run must start before the first hand");
        startCredit = d.credit;
        lastPool = d.jackpot1;
    }

    public static SceneObject[] ScreenRoots(GameRig rig)
    {
        var m = rig.Parts.mainCtrl;
        return [m.screenMenu, m.screenMainGame, m.screenHelp, m.screenMoreCredit];
    }

    public IReadOnlyList<SceneObject> Buttons => buttons;

    /// <summary>Runs <paramref name="steps"/> steps, checking after each one.</summary>
    public FuzzRun Run(int steps)
    {
        Check("start");
        for (int i = 0; i < steps; i++)
        {
            Step++;
            string what;
            try
            {
                what = Act();
            }
            catch (Exception e)
            {
                throw Fail($"the action threw {e.GetType().Name}: {e.Message}", e);
            }
            Check(what);
        }
        return this;
    }

    // A card numbered 1 to 15 by cell, and a ball order with eleven cells of the frame first, then the three inner
    // cells of the middle row, then the frame's last cell: 11 to 13 balls leave the frame one short.
    static readonly byte[] ForcedCard = [.. Enumerable.Range(1, 15).Select(n => (byte)n)];
    static readonly byte[] NearMissOrder = [1, 2, 3, 4, 5, 6, 10, 11, 12, 14, 15, 7, 8, 9, 13];

    void Force(StringBuilder sb)
    {
        var slot = rig.Slot;
        if (!slot.CanChangeStake || slot.data.state != SlotState.BET || rig.Random.Pending > 0 || !rig.Parts.mainCtrl.screenMainGame.activeSelf)
            return;
        bool jackpot = rnd.Next(2) == 0;
        if (!jackpot && !slot.SetCard(ForcedCard, NearMissOrder))
            return;
        // Four safes give 12 to 15 balls: 12 and 13 leave the frame one short, with the free ball's offer.
        rig.Random.Screen(jackpot ? "00000 11111 00000" : "99949 12121 23232");
        // Played at once: a card change or anything else the rules drew first would take the script's draws.
        uint hands = slot.data.hands;
        rig.Host.Scene.TryPressButton(rig.Host.Object("btnPlay"), out _);
        if (slot.data.hands == hands)
        {
            rig.Random.Clear();
            return;
        }
        if (jackpot) ForcedJackpotScreens++;
        else ForcedNearMisses++;
        sb.Append(jackpot ? "a jackpot screen played, " : "a bonus one ball short played, ");
    }

    string Act()
    {
        var sb = new StringBuilder();
        // A house advertisement's button may take a table run to another screen: back to the table as a player goes.
        if (table && !rig.Parts.mainCtrl.screenMainGame.activeSelf && rnd.Next(5) == 0)
        {
            if (rig.Parts.mainCtrl.screenMenu.activeSelf)
                rig.Host.Scene.TryPressButton(rig.Host.Object(SlotBingo.Menu.MenuScene.PlayButton), out _);
            else
                rig.Host.Key(Key.Escape);
            sb.Append("back towards the table, ");
        }
        if (forced && rnd.Next(40) == 0)
            Force(sb);
        // The free ball's offer is answered yes more often than a random press would.
        if (forced && rig.Shown("intersRewarededObj") && rnd.Next(3) == 0)
            sb.Append(rig.Host.Scene.TryPressButton(rig.Host.Object("offerYes"), out _) ? "yes to the offer, " : "");
        int roll = rnd.Next(100);
        // Most advertisements are watched to their end, the only way to a reward; the others are pressed at.
        if (adShownFor > 0 && watchingAd && adShownFor < AdOverlay.RewardedDuration + 1) roll = 99;
        if (roll < 45)
        {
            // Mostly buttons a tap would reach, sometimes any button at all (hidden, covered or disabled).
            var pool = roll < 35 ? buttons.Where(b => rig.Host.Scene.CanPressButton(b, out _)).ToArray() : buttons;
            if (pool.Length == 0) sb.Append("nothing to press");
            else
            {
                var b = pool[rnd.Next(pool.Length)];
                var stake = BeforeStakePress(StakeButtons.Contains(b.name));
                bool took = rig.Host.Scene.TryPressButton(b, out _);
                AfterStakePress(stake, b.name);
                Presses += took ? 1 : 0;
                sb.Append("press ").Append(b.name).Append(took ? "" : " (refused)");
            }
        }
        else if (roll < 60)
        {
            var key = keys[rnd.Next(keys.Length)];
            var mods = rnd.Next(10) == 0 ? (KeyModifiers)rnd.Next(1, 8) : KeyModifiers.None;
            var stake = BeforeStakePress(StakeKeys.Contains(key));
            bool took = rig.Host.Key(key, mods);
            AfterStakePress(stake, key.ToString());
            KeysPressed += took ? 1 : 0;
            sb.Append("key ").Append(new KeyPress(key, mods)).Append(took ? "" : " (ignored)");
        }
        else if (roll == 60)
        {
            // The player comes back the next day: the free credits may be taken again.
            rig.Device.UnixTime += Slot.FreeCreditInterval;
            sb.Append("a day passes");
        }
        else sb.Append("wait");

        // Frame times from 1 ms to 250 ms, mostly short, as a loaded machine delivers them.
        float dt = rnd.Next(4) == 0 ? rnd.Next(1, 251) / 1000f : rnd.Next(1, 34) / 1000f;
        AdvanceClocks(dt);
        rig.Host.Step(dt);
        return sb.Append(", frame ").Append((dt * 1000).ToString("0")).Append(" ms").ToString();
    }

    // The advertisements' clock and the device's wall clock move with the frames.
    void AdvanceClocks(float dt)
    {
        adClockDue += dt;
        if (rig.AdClock.Pending > 0)
        {
            rig.AdClock.Advance(TimeSpan.FromSeconds(adClockDue));
            adClockDue = 0;
        }
        var before = Math.Floor(rig.Host.Time);
        var after = Math.Floor(rig.Host.Time + dt);
        rig.Device.UnixTime += (long)(after - before);
        rig.Device.LocalNow = rig.Device.LocalNow.AddSeconds(dt);
    }

    long lastFreeCan;

    static readonly HashSet<string> StakeButtons = ["btnBet", "btnLine", "btnMax", "btnCard"];
    static readonly HashSet<Key> StakeKeys = [Key.Up, Key.Plus, Key.Down, Key.Minus, Key.L, Key.M, Key.C];

    // The stake and the card before a stake press, when the rules held them fixed; null otherwise.
    (ushort bet, ushort lines, string card)? BeforeStakePress(bool isStakePress)
    {
        if (!isStakePress) return null;
        var g = rig.Game;
        string moment = !rig.Parts.mainCtrl.screenMainGame.activeSelf ? "another screen"
            : rig.Shown(AdOverlay.RootName) && rig.Host.Scene.Find(AdOverlay.RootName)?.GetComponent<AdOverlay>()?.IsShowingFullScreen == true ? "advertisement"
            : g.IsAdInterWait ? "interstitial countdown"
            : rig.Shown("intersRewarededObj") ? "offer"
            : g.IsSpinning ? g.IsPaying ? "line count" : "spin"
            : g.IsOpening ? "safe opening"
            : g.IsBalling ? g.IsPaying ? "card count" : "ball drop"
            : g.IsBonusStage ? "safe choice"
            : "rest";
        StakePressesBy[moment] = StakePressesBy.GetValueOrDefault(moment) + 1;
        if (rig.Slot.CanChangeStake) return null;
        StakeRefusals++;
        var d = rig.Slot.data;
        return (d.bet, d.lines, string.Join(" ", d.cardNum.ToArray()));
    }

    void AfterStakePress((ushort bet, ushort lines, string card)? before, string what)
    {
        if (before is not { } b) return;
        var d = rig.Slot.data;
        if ((d.bet, d.lines, string.Join(" ", d.cardNum.ToArray())) != b)
            throw Fail($"{what} pressed while the hand was shown changed the stake or the card: bet {b.bet} to {d.bet}, lines {b.lines} to {d.lines}");
    }

    // What the last check saw, for the payments made since.
    long lastOut, lastOutBonus, lastOutJackpot;
    uint lastHands, lastPool;
    int lastBallCount;
    SlotState lastState;
    // The stake of the hand on the table, as the run saw it when the hand was played, and the card prize it was paid.
    ushort handBet, handLines;
    int cardUnitsPaid;
    // The card's patterns as the help draws them, largest first, from its layout: cell j in row j / 5, column j % 5.
    static int Row(int r) => 0x1F << (5 * r);
    static int Cells(params int[] cells) => cells.Sum(c => 1 << c);
    static readonly (int Mask, int Pays)[] CardPatterns =
    [
        (Row(0) | Row(1) | Row(2), 1000),            // full card
        (Row(0) | Row(2) | Cells(5, 9), 500),       // frame
        (Row(1) | Cells(0, 4, 10, 14), 300),        // middle row and the four corners
        (Row(0) | Row(2), 200), (Row(0) | Row(1), 200), (Row(1) | Row(2), 200), // two rows
        (Row(0), 50), (Row(1), 50), (Row(2), 50),   // one row
    ];

    // A pattern inside the patterns already paid adds nothing: a full card pays once.
    static int CardPays(ReadOnlySpan<byte> card, ReadOnlySpan<byte> balls, int drawn)
    {
        int marks = 0;
        for (int j = 0; j < 15; j++)
            if (balls[..drawn].Contains(card[j])) marks |= 1 << j;
        int paid = 0, prize = 0;
        foreach (var (mask, pays) in CardPatterns)
        {
            if ((marks & mask) == mask && (mask & ~paid) != 0)
            {
                paid |= mask;
                prize += pays;
            }
        }
        return prize;
    }

    /// <summary>Every credit paid since the last check is at most what the hand's own stake entitled.</summary>
    void CheckPayments()
    {
        var d = rig.Slot.data;
        long card = d.creditOutBonus - lastOutBonus, jackpot = d.creditOutJackpot - lastOutJackpot;
        long line = d.creditOut - lastOut - card - jackpot;
        bool newHand = d.hands != lastHands;
        if (d.hands - lastHands > 1) throw Fail($"{d.hands - lastHands} hands in one step");
        uint poolBefore = lastPool;
        if (newHand)
        {
            // One press per step, so the stake now is the one the hand was played at.
            handBet = d.bet;
            handLines = d.lines;
            cardUnitsPaid = 0;
            poolBefore += (uint)(handBet * handLines);
        }
        var (lineUnits, jackpotLine) = PayTable(d.slot, handLines);
        if (line != 0 && (!newHand || line > (long)lineUnits * handBet))
            throw Fail($"lines paid {line} where the hand's screen at bet {handBet} on {handLines} lines entitles {(newHand ? lineUnits * handBet : 0)}");
        if (jackpot != 0 && (!newHand || !jackpotLine || jackpot > poolBefore / 100))
            throw Fail($"jackpot paid {jackpot} with a pool of {poolBefore / 100} credits and {(jackpotLine ? "a" : "no")} jackpot line");
        // The card's prize from its numbers and the balls drawn, by the patterns the help shows, not the rules' own evaluation.
        int prize = CardPays(d.cardNum, d.balls, d.bingoData.ballCount);
        if (prize != d.bingoData.prize) throw Fail($"the card shows a prize of {d.bingoData.prize} where its {d.bingoData.ballCount} balls make {prize}");
        if (card != 0)
        {
            if (card < 0 || card > (long)(prize - cardUnitsPaid) * handBet)
                throw Fail($"card paid {card} where its prize rose from {cardUnitsPaid} to {prize} at the hand's bet {handBet}");
            cardUnitsPaid = prize;
        }
        if (!newHand && d.state == SlotState.BET && lastState == SlotState.BET && d.bingoData.ballCount == lastBallCount + 1)
            FreeBalls++;
        lastOut = d.creditOut;
        lastOutBonus = d.creditOutBonus;
        lastOutJackpot = d.creditOutJackpot;
        lastHands = d.hands;
        lastPool = d.jackpot1;
        lastBallCount = d.bingoData.ballCount;
        lastState = d.state;
    }

    // The pay table read off the screen, apart from the rules: line units per credit of bet, and whether a jackpot line shows.
    static (int units, bool jackpot) PayTable(IconGrid screen, int lines)
    {
        int units = 0;
        bool jackpot = false;
        for (int i = 0; i < lines; i++)
        {
            bool fromLeft = SlotConf.lineDir[i] == 'l';
            int Cell(int k) { int reel = fromLeft ? k : 4 - k; return screen[reel, SlotConf.line[i, reel]]; }
            int icon = Cell(0), run = 1;
            while (run < 5 && Cell(run) == icon) run++;
            if (icon == SlotConf.IconBonus || run < 3) continue;
            units += SlotConf.prizeTable[icon, 5 - run];
            jackpot |= icon == 0 && run == 5 && lines == SlotConf.LineMax;
        }
        return (units, jackpot);
    }

    void Check(string what)
    {
        Remember(what);
        var d = rig.Slot.data;

        // Top-ups are counted here, apart from the rules: a free top-up moves the next free time a day on, and a
        // rewarded one comes while or just after a full-screen advertisement was shown.
        bool fullScreenAd = rig.Host.Scene.Find(AdOverlay.RootName)?.GetComponent<AdOverlay>()?.IsShowingFullScreen == true;
        fullScreenAdFrames = fullScreenAd ? 3 : Math.Max(0, fullScreenAdFrames - 1);
        if (fullScreenAd && adShownFor == 0)
        {
            watchingAd = rnd.Next(10) < (forced ? 10 : 7);
            FullScreenAds++;
        }
        adShownFor = fullScreenAd ? adShownFor + rig.Host.Scene.deltaTime : 0;
        long unexplained = d.credit - (startCredit - d.creditIn + d.creditOut + topUps);
        if (unexplained != 0)
        {
            long left = unexplained;
            bool freeMoved = d.lastFreeCreditCan > lastFreeCan && d.lastFreeCreditCan >= rig.Device.UnixTime + Slot.FreeCreditInterval - 1;
            if (freeMoved && left >= SlotConf.freeCreditToAdd)
            {
                FreeTopUps++;
                left -= SlotConf.freeCreditToAdd;
            }
            if (left == SlotConf.rewardCreditToAdd && fullScreenAdFrames > 0)
            {
                RewardTopUps++;
                left = 0;
            }
            if (left != 0)
                throw Fail($"credit {d.credit} is {unexplained:+#;-#} away from start {startCredit} - wagered {d.creditIn} + paid {d.creditOut} + top-ups {topUps}");
            topUps += unexplained;
        }
        lastFreeCan = d.lastFreeCreditCan;

        CheckPayments();

        if (d.jackpot1 < SlotConf.JackpotMin)
            throw Fail($"jackpot pool {d.jackpot1} below its floor {SlotConf.JackpotMin}");

        var shown = screens.Where(s => s.activeSelf).Select(s => s.name).ToArray();
        if (shown.Length != 1)
            throw Fail($"{shown.Length} screens shown ({string.Join(", ", shown)}), not one");
        ScreensSeen.Add(shown[0]);

        // A panel's clock runs while it is on screen and starts again only when it is hidden itself: a screen
        // hidden over it pauses the clock (its timer may pause too), but never resets it.
        foreach (var (name, limit) in TimedPanels)
        {
            if (rig.Host.Scene.Find(name) is not { } panel) continue;
            if (!panel.activeSelf)
            {
                panelShownFor.Remove(name);
                continue;
            }
            if (!panelShownFor.ContainsKey(name)) PanelsShown[name] = PanelsShown.GetValueOrDefault(name) + 1;
            var t = panelShownFor[name] = panelShownFor.GetValueOrDefault(name) + (panel.activeInHierarchy ? rig.Host.Scene.deltaTime : 0);
            if (t > limit)
                throw Fail($"panel {name} has been on screen {t:0.00} s, past its timer ({limit:0.00} s)");
        }
    }

    void Remember(string what)
    {
        recent.Enqueue($"{Step}: {what}");
        while (recent.Count > 12) recent.Dequeue();
    }

    FuzzFailure Fail(string message, Exception? inner = null) =>
        new($"fuzz seed {seed}, step {Step}: {message}\nreplay: FUZZ_SEED={seed} FUZZ_CREDIT={startCredit} FUZZ_STEPS={Step}{(table ? " FUZZ_TABLE=1" : "")} dotnet test tests/SlotBingo.Tests --filter FuzzTests\nlast steps:\n  "
            + string.Join("\n  ", recent), inner);
}

public sealed class FuzzFailure(string message, Exception? inner) : Exception(message, inner);
