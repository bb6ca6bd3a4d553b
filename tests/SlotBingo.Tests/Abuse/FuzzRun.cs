using System.Text;
using SlotBingo.Host;
using SlotBingo.Platform.Ads;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Abuse;

/// <summary>
/// A seeded run of random presses and keys on the whole scene, at random moments and with random frame times,
/// checking after every step what a player must always be able to trust: the credit is the start less what was
/// wagered plus what was paid and topped up, the jackpot pool stays at or above its floor, one screen is shown,
/// and no timed panel stays up longer than its timer allows. A broken check throws <see cref="FuzzFailure"/>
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
    // payout simulator, a designer's tool that plays a million hands on the player's own rules object with
    // saving switched off, so the credit in memory means nothing after it.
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
    public int FreeTopUps { get; private set; }
    public int RewardTopUps { get; private set; }
    public int Presses { get; private set; }
    public int FullScreenAds { get; private set; }
    public Dictionary<string, int> PanelsShown { get; } = new();
    public int KeysPressed { get; private set; }
    public HashSet<string> ScreensSeen { get; } = new();

    public FuzzRun(GameRig rig, ulong seed)
    {
        this.rig = rig;
        this.seed = seed;
        rnd = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
        var scene = rig.Host.Scene;
        // Every button of every screen, the advertisements' and the desktop's overlays among them.
        buttons = scene.Roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.GetComponent<Button>() != null).ToArray();
        screens = ScreenRoots(rig);
        var d = rig.Slot.data;
        if (d.creditIn != 0 || d.creditOut != 0) throw new InvalidOperationException("the run must start before the first hand");
        startCredit = d.credit;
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

    string Act()
    {
        var sb = new StringBuilder();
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
                bool took = rig.Host.Scene.TryPressButton(b, out _);
                Presses += took ? 1 : 0;
                sb.Append("press ").Append(b.name).Append(took ? "" : " (refused)");
            }
        }
        else if (roll < 60)
        {
            var key = Keys[rnd.Next(Keys.Length)];
            var mods = rnd.Next(10) == 0 ? (KeyModifiers)rnd.Next(1, 8) : KeyModifiers.None;
            bool took = rig.Host.Key(key, mods);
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
            watchingAd = rnd.Next(10) < 7;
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
        new($"fuzz seed {seed}, step {Step}: {message}\nreplay: FUZZ_SEED={seed} FUZZ_CREDIT={startCredit} FUZZ_STEPS={Step} dotnet test tests/SlotBingo.Tests --filter FuzzTests\nlast steps:\n  "
            + string.Join("\n  ", recent), inner);
}

public sealed class FuzzFailure(string message, Exception? inner) : Exception(message, inner);
