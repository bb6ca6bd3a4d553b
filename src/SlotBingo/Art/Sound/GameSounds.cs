using SlotBingo.Presentation;
using N = SlotBingo.Art.Sound.Synth;

namespace SlotBingo.Art.Sound;

/// <summary>
/// Every cue of <see cref="AudioCtrl"/>, synthesised: soft bells, mallets and brass in C major (so cues that
/// overlap stay in tune with each other), filtered noise for mechanics, all at the same peak level.
/// </summary>
public static class GameSounds
{
    /// <summary>Each cue's name with the code that makes its samples (44.1 kHz, 16-bit, mono).</summary>
    public static IReadOnlyList<(string name, Func<short[]> synth)> All()
    {
        var list = new List<(string, Func<short[]>)>
        {
            ("sndMenuButton", MenuButton),
            ("sndMenuCredit2", CreditAdded),
            ("sndBtnFastStop", FastStop),
            ("sndBtnLine", LineButton),
            ("sndBtnBet", BetButton),
            ("sndBtnBetMax", MaxButton),
            ("sndSpin", SpinLoop),
            ("sndStop", ReelStop),
            ("sndNoCredit", NoCredit),
            ("sndPay", CoinTick),
            ("sndJackpotWin", Jackpot),
        };
        for (int i = 0; i < 9; i++) { var icon = i; list.Add(("sndPrize" + i, () => Prize(icon))); }
        for (int i = 0; i < 4; i++) { var k = i; list.Add(("sndBallCount" + i, () => BallCount(k + 2))); }
        list.Add(("sndChangeCard", ChangeCard));
        list.Add(("sndBall", BallDrop));
        list.Add(("sndOpenChest", OpenChest));
        list.Add(("sndBonusIn", BonusIn));
        list.Add(("sndBonusOut", BonusOut));
        for (int i = 0; i < 5; i++) { var level = i + 1; list.Add(("sndCardWin" + i, () => CardWin(level))); }
        return list;
    }

    // C major degrees from C5 (72): the game's one key.
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    static double Degree(int d, int baseNote = 72) => N.Note(baseNote + 12 * Math.Floor(d / 7.0) + Major[((d % 7) + 7) % 7]);

    static short[] MenuButton()
    {
        var s = new N(0.09);
        s.Sine(0, 0.09, 1560, 0.6, 0.001, 60);
        s.Sine(0, 0.05, 3120, 0.15, 0.001, 90);
        s.Noise(0, 0.015, 0.3, 3000, 2000, 1, 0.0005, 200);
        return s.Finish();
    }

    static short[] BetButton()
    {
        // A bright two-step "plink" upwards.
        var s = new N(0.18);
        s.Mallet(0, Degree(4, 84), 0.5, 0.12);
        s.Mallet(0.05, Degree(7, 84), 0.6, 0.13);
        return s.Finish();
    }

    static short[] LineButton()
    {
        // A hollow woodblock knock.
        var s = new N(0.14);
        s.Sine(0, 0.14, 980, 0.7, 0.001, 40, 760);
        s.Sine(0, 0.06, 2450, 0.2, 0.001, 80);
        s.Noise(0, 0.02, 0.25, 1800, 1200, 3, 0.0005, 150);
        return s.Finish();
    }

    static short[] MaxButton()
    {
        var s = new N(0.42);
        int[] d = [0, 2, 4, 7];
        for (int i = 0; i < d.Length; i++) s.Mallet(i * 0.055, Degree(d[i], 84), 0.5, 0.25);
        s.Bell(0.17, Degree(7, 84), 0.25, 0.25);
        return s.Finish();
    }

    static short[] ReelStop()
    {
        var s = new N(0.2);
        s.Sine(0, 0.2, 150, 0.9, 0.001, 22, 70);
        s.Noise(0, 0.05, 0.5, 900, 300, 1.2, 0.0008, 60);
        s.Sine(0, 0.03, 1200, 0.12, 0.0005, 120);
        return s.Finish();
    }

    static short[] FastStop()
    {
        // All reels slamming at once: a deeper, doubled thud.
        var s = new N(0.32);
        s.Sine(0, 0.3, 120, 0.9, 0.001, 14, 55);
        s.Sine(0.025, 0.25, 160, 0.5, 0.001, 18, 70);
        s.Noise(0, 0.08, 0.6, 700, 200, 1, 0.0008, 40, 3);
        s.Noise(0.025, 0.06, 0.35, 900, 300, 1, 0.0008, 50, 4);
        return s.Finish();
    }

    /// <summary>The reels' whir: soft ticks over a hum, built to repeat seamlessly (one second, whole cycles).</summary>
    static short[] SpinLoop()
    {
        var s = new N(1.0);
        const int ticks = 16;
        var b = s.Buffer;
        for (int i = 0; i < b.Length; i++)
        {
            var t = i / (double)N.Rate;
            var gate = 0.5 - 0.5 * Math.Cos(2 * Math.PI * ticks * t);
            b[i] += (float)(0.18 * gate * (Math.Sin(2 * Math.PI * 60 * t) + 0.5 * Math.Sin(2 * Math.PI * 120 * t) + 0.25 * Math.Sin(2 * Math.PI * 180 * t)));
        }
        for (int k = 0; k < ticks; k++)
        {
            var at = k / (double)ticks + 0.012;
            s.Noise(at, 0.03, 0.5, 2600, 1800, 2, 0.0005, 180, k + 1);
            s.Sine(at, 0.03, 1250 + 40 * (k % 2), 0.18, 0.0005, 160);
        }
        return s.Finish(loop: true);
    }

    static short[] NoCredit()
    {
        // Two soft falling "nuh-uh" tones: clear, not harsh.
        var s = new N(0.5);
        foreach (var (at, f) in new[] { (0.0, 233.08), (0.2, 196.0) })
        {
            s.Fm(at, 0.22, f, 0.5, 1, 1.4, 0.8, 0.01, 4);
            s.Sine(at, 0.22, f / 2, 0.3, 0.01, 4);
        }
        s.LowPass(2200);
        return s.Finish();
    }

    static short[] CoinTick()
    {
        var s = new N(0.1);
        s.Bell(0, 2093, 0.5, 0.1, 0.7);
        s.Sine(0, 0.05, 4186, 0.12, 0.0005, 80);
        return s.Finish();
    }

    /// <summary>A line win, richer for the more valuable icons: icon 0 a long arpeggio with harmony and bells, icon 8 two notes.</summary>
    static short[] Prize(int icon)
    {
        int notes = 2 + (8 - icon) * 5 / 8;
        double step = 0.085, noteLen = 0.3;
        var s = new N(notes * step + 0.5 + (icon <= 2 ? 0.4 : 0));
        int[] run = [0, 2, 4, 7, 9, 11, 14];
        var offset = icon % 3;
        for (int i = 0; i < notes; i++)
        {
            var d = run[i] + offset;
            s.Mallet(i * step, Degree(d), 0.5, noteLen);
            if (icon <= 5) s.Mallet(i * step, Degree(d - 2), 0.22, noteLen);
            if (icon <= 3) s.Bell(i * step, Degree(d, 84), 0.12, 0.4);
        }
        var end = notes * step;
        if (icon <= 2)
        {
            foreach (var d in new[] { 0, 4, 7 }) s.Brass(end, 0.6, Degree(d + offset, 60), 0.18);
            s.Bell(end, Degree(offset, 96), 0.18, 0.8);
        }
        s.Echo(0.09, 0.35, 2);
        return s.Finish();
    }

    static short[] Jackpot()
    {
        var s = new N(3.2);
        // Fanfare: a rising brass call, then the held chord with a cascade of bells.
        (double at, int d, double len)[] call = [(0, 0, 0.18), (0.18, 4, 0.18), (0.36, 7, 0.18), (0.54, 7, 0.12), (0.68, 9, 0.16), (0.86, 11, 0.14), (1.0, 14, 1.9)];
        foreach (var (at, d, len) in call)
        {
            s.Brass(at, len, Degree(d, 60), 0.35);
            s.Brass(at, len, Degree(d - 2, 60), 0.18);
        }
        foreach (var d in new[] { 0, 4, 7, 11 }) s.Brass(1.0, 1.9, Degree(d, 48), 0.16);
        for (int i = 0; i < 16; i++) s.Bell(1.0 + i * 0.07, Degree(i % 8 + 7), 0.12, 0.7);
        s.Noise(1.0, 1.6, 0.08, 6000, 9000, 2, 0.05, 1.5, 9);
        s.Echo(0.12, 0.3, 2);
        return s.Finish();
    }

    /// <summary>Chimes for the balls an opened safe shows: one ding per ball, rising.</summary>
    static short[] BallCount(int balls)
    {
        var s = new N(balls * 0.12 + 0.8);
        for (int i = 0; i < balls; i++) s.Bell(i * 0.12, Degree(i * 2 + balls - 2, 84), 0.35, 0.8);
        return s.Finish();
    }

    static short[] ChangeCard()
    {
        // Paper swish and a soft tap.
        var s = new N(0.3);
        s.Noise(0, 0.22, 0.7, 1200, 5200, 1.2, 0.05, 6, 5);
        s.Mallet(0.2, Degree(4, 72), 0.3, 0.1);
        return s.Finish();
    }

    static short[] BallDrop()
    {
        // A plastic ball knocking twice as it lands, then rolling away.
        var s = new N(0.55);
        s.Sine(0, 0.08, 720, 0.6, 0.0005, 60, 560);
        s.Noise(0, 0.03, 0.4, 2500, 1500, 2, 0.0005, 120, 2);
        s.Sine(0.14, 0.06, 760, 0.3, 0.0005, 70, 600);
        s.Noise(0.14, 0.02, 0.2, 2500, 1500, 2, 0.0005, 150, 3);
        s.Noise(0.18, 0.36, 0.12, 500, 300, 3, 0.05, 6, 4);
        return s.Finish();
    }

    static short[] OpenChest()
    {
        var s = new N(1.15);
        // A slow hinge creak (rough, wavering), the latch, then the gold inside shimmering.
        var b = s.Buffer;
        var rnd = new Random(7);
        double phase = 0, grain = 0;
        for (int i = 0; i < (int)(0.65 * N.Rate); i++)
        {
            var t = i / (double)N.Rate;
            var f = 190 + 60 * Math.Sin(t * 7) + 25 * Math.Sin(t * 23);
            phase += 2 * Math.PI * f / N.Rate;
            if (i % 220 == 0) grain = 0.4 + 0.6 * rnd.NextDouble();
            var env = Math.Min(1, t / 0.05) * Math.Min(1, (0.65 - t) / 0.08);
            var saw = Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase) + 0.12 * Math.Sin(4 * phase);
            b[i] += (float)(0.25 * env * grain * saw);
        }
        s.LowPass(2500);
        s.Sine(0.62, 0.12, 110, 0.6, 0.001, 25, 70);
        s.Noise(0.62, 0.05, 0.4, 1200, 400, 1.5, 0.0005, 60, 8);
        for (int i = 0; i < 6; i++) s.Bell(0.7 + i * 0.05, Degree(7 + i, 84), 0.12, 0.4);
        return s.Finish();
    }

    static short[] BonusIn()
    {
        var s = new N(1.4);
        s.Noise(0, 0.6, 0.25, 400, 5000, 2.5, 0.3, 0, 11);
        s.Sine(0, 0.6, 220, 0.25, 0.3, 0, 880);
        foreach (var d in new[] { 0, 4, 7, 12 }) s.Brass(0.6, 0.75, Degree(d, 60), 0.22);
        s.Bell(0.6, Degree(7, 84), 0.25, 0.8);
        s.Bell(0.68, Degree(9, 84), 0.18, 0.7);
        s.Echo(0.1, 0.3, 2);
        return s.Finish();
    }

    static short[] BonusOut()
    {
        var s = new N(1.2);
        int[] run = [11, 9, 7, 4, 2, 0];
        for (int i = 0; i < run.Length; i++) s.Mallet(i * 0.07, Degree(run[i], 84), 0.4, 0.25);
        foreach (var d in new[] { 0, 4, 7 }) s.Brass(0.45, 0.7, Degree(d, 60), 0.2);
        s.Bell(0.45, Degree(0, 84), 0.2, 0.7);
        return s.Finish();
    }

    /// <summary>Card win fanfares, longer, higher and fuller with the prize level (1 a line, 5 the full card).</summary>
    static short[] CardWin(int level)
    {
        var len = 0.5 + level * 0.35;
        var s = new N(len + 0.6);
        int steps = 2 + level;
        for (int i = 0; i < steps; i++)
        {
            var d = i * 2 + level - 1;
            s.Brass(i * 0.11, 0.16, Degree(d, 60), 0.3);
            s.Mallet(i * 0.11, Degree(d, 84), 0.25, 0.2);
        }
        var hold = steps * 0.11;
        var top = (steps - 1) * 2 + level - 1;
        foreach (var d in level >= 3 ? new[] { 0, 2, 4, 7 } : new[] { 0, 4 }) s.Brass(hold, len, Degree(top - 7 + d, 60), 0.18);
        for (int i = 0; i < level * 3; i++) s.Bell(hold + i * 0.06, Degree(top + i % 5, 84), 0.1, 0.5);
        if (level >= 4) s.Noise(hold, len, 0.05, 6000, 9000, 2, 0.05, 2, 13);
        s.Echo(0.11, 0.3, 2);
        return s.Finish();
    }

    static short[] CreditAdded()
    {
        // Coins pouring in: a bright rising cascade and a final chime.
        var s = new N(1.1);
        for (int i = 0; i < 10; i++) s.Bell(i * 0.045, Degree(i, 84), 0.2, 0.35, 0.8);
        s.Bell(0.45, Degree(14, 84) / 2, 0.35, 0.6);
        s.Bell(0.45, Degree(11, 84) / 2, 0.2, 0.6);
        return s.Finish();
    }
}
