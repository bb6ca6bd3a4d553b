using System.Globalization;

namespace SlotBingo.Rules;

/// <summary>A pause the payout simulator asks for so the screen stays responsive; in effect until the next frame.</summary>
public readonly record struct SimulatorWait(double Seconds);

/// <summary>Sees every step of a simulator run, for statistics beyond the counters of <see cref="SlotData"/>.</summary>
public interface ISimulatorObserver
{
    /// <summary>After a hand was played; the slot holds its screen, result and credits.</summary>
    void HandPlayed(Slot slot);

    /// <summary>After the safes of a bonus were opened and the card paid.</summary>
    void BonusPaid(Slot slot);
}

/// <summary>
/// Plays hands on a rules object at its lines and bet, opens every bonus at once, tops up a low credit,
/// and reports a statistics line every 50000 hands and at the end. Saving is switched off for good.
/// </summary>
public sealed class PayoutSimulator
{
    /// <summary>Pause after every 5000th hand.</summary>
    public static readonly SimulatorWait FrameWait = new(0.001);

    readonly Slot slot;
    readonly Action<string> output;

    /// <summary>Hands to reach, counted from the creation of the rules object.</summary>
    public uint iteration;
    /// <summary>Steps taken; the run gives up past <see cref="scapeLimit"/>, whatever the hands.</summary>
    public long scapeCount;
    public long scapeLimit;
    public ISimulatorObserver? observer;

    /// <param name="slot">The engine to drive; hands it played before the run count towards the target.</param>
    /// <param name="output">
    /// Receives the text: first the header, which replaces what a panel showed, then each line to append
    /// after a newline.
    /// </param>
    /// <param name="iteration">Hands to reach.</param>
    /// <param name="scapeLimit">Step limit against a run that never ends; five steps per hand by default.</param>
    public PayoutSimulator(Slot slot, Action<string> output, uint iteration = 1000000, long scapeLimit = -1)
    {
        this.slot = slot;
        this.output = output;
        this.iteration = iteration;
        this.scapeLimit = scapeLimit >= 0 ? scapeLimit : 5L * iteration;
    }

    /// <summary>
    /// The run as a resumable sequence: each element is a wait (after every 5000th hand) before the run
    /// goes on. Enumerate it to the end without waiting for a headless run.
    /// </summary>
    public IEnumerable<SimulatorWait> Run()
    {
        var d = slot.data;
        scapeCount = 0;
        var inv = CultureInfo.InvariantCulture;
        output("WAIT " + iteration.ToString(inv) + " HANDS. L " + d.lines.ToString(inv) + " B " + d.bet.ToString(inv));
        slot.SetSimulator(true);
        while (d.hands < iteration)
        {
            Step();
            // A bonus step leaves the hands unchanged, so a multiple followed by a bonus waits and prints twice.
            if (d.hands % 5000 == 0)
                yield return FrameWait;
            if (d.hands % 50000 == 0)
                output(simulatorLine());
            if (++scapeCount > scapeLimit)
                break;
        }
        output(simulatorLine());
    }

    /// <summary>Runs to the end without waits.</summary>
    public void RunToEnd()
    {
        foreach (var _ in Run()) { }
    }

    /// <summary>
    /// One step: tops up a credit of 999 or less by 1000 (counted nowhere), then opens the safes of an
    /// open bonus or plays a hand. A refused hand is ignored.
    /// </summary>
    public void Step()
    {
        var d = slot.data;
        if (d.credit <= 999)
            d.credit += 1000;
        if (d.state == SlotState.BONUS1)
        {
            slot.PickSafeDebug();
            observer?.BonusPaid(slot);
        }
        else if (d.state == SlotState.BET && slot.Play() == 0)
        {
            observer?.HandPlayed(slot);
        }
        // Nothing is shown: every hand is over as soon as it was played.
        slot.HandShown();
    }

    /// <summary>The statistics line of the engine's counters.</summary>
    public string simulatorLine() => FormatLine(slot.data);

    /// <summary>
    /// Hands, wagered, paid, (paid by the card), hold %, hit rate %, bonus rate %, jackpots and jackpot credits.
    /// Numbers in the invariant format ("." before the decimals) whatever the machine's language, so a
    /// script reads the same line everywhere.
    /// </summary>
    public static string FormatLine(SlotData d)
    {
        // Nothing wagered yet: the hold is 0, not a division by zero.
        float hold = d.creditIn == 0 ? 0f : (float)((double)(d.creditIn - d.creditOut) / d.creditIn) * 100f;
        float hit = d.noPrizeHand == d.hands ? 0f : (float)(d.hands - d.noPrizeHand) / d.hands * 100f;
        float bonus = d.bonusCount == 0 ? 0f : (float)d.bonusCount / d.hands * 100f;
        var culture = CultureInfo.InvariantCulture;
        return d.hands.ToString("0000000", culture)
            + " E " + d.creditIn.ToString(culture)
            + " S " + d.creditOut.ToString(culture)
            + " (" + d.creditOutBonus.ToString(culture)
            + ") " + hold.ToString("0.00", culture)
            + "     P " + hit.ToString("0.00", culture)
            + " B " + bonus.ToString("0.00", culture)
            + "    JACK " + d.jackpotCount.ToString(culture)
            + " " + d.creditOutJackpot.ToString(culture);
    }
}
