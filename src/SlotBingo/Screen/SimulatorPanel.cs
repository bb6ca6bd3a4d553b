using System.Globalization;
using System.Text;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Screen;

/// <summary>
/// The payout simulator panel: a designer's tool, hidden in normal play. With the panel shown, PLAY runs a
/// million hands at the table's lines and bet on the frame loop, 5000 hands a frame, on an engine of its own
/// started as a first start is (credit 6000, the pool at its reset, an in-memory store), as `simulate` does:
/// the player's credit, pool, counters and saving are never touched.
/// </summary>
/// <param name="host">The component whose sequences drive the run.</param>
/// <param name="parts">The screen's parts: the panel and its text.</param>
/// <param name="rules">The player's rules object, read for its lines, bet, tables and clock only.</param>
/// <param name="seeds">A new seed for each run's engine; the seed is shown, so `simulate --seed` repeats the run.</param>
public sealed class SimulatorPanel(Component host, GameScreenParts parts, Func<Slot> rules, Func<ulong> seeds)
{
    /// <summary>Said before a run: the run plays an engine of its own.</summary>
    public const string SimulatorNotice =
        "The simulator plays an engine of its own from a first start: your credit, jackpot and saving stay as they are.";

    readonly SceneObject simulator = parts.simulator;
    readonly Text output = parts.simulatorText;
    readonly StringBuilder simulatorLog = new();
    Sequence? simulatorSequence;

    /// <summary>The panel is shown: PLAY belongs to it.</summary>
    public bool IsShown => simulator.activeSelf;

    /// <summary>A run is going on: PLAY waits for it.</summary>
    public bool IsBusy => simulatorSequence is { IsFinished: false };

    /// <summary>The engine of the last run (null before the first): what the panel's lines count.</summary>
    public Slot? Engine { get; private set; }

    /// <summary>The designer's key: shows or hides the panel (a run goes on behind a hidden panel).</summary>
    public void Toggle()
    {
        simulator.SetActive(!simulator.activeSelf);
        output.text = simulatorLog.Length > 0 ? simulatorLog.ToString()
            : "PAYOUT SIMULATOR\nPress PLAY to run 1000000 hands at the current lines and bet.\n" + SimulatorNotice;
    }

    /// <summary>Starts a run of the payout simulator on a new engine at the table's lines and bet.</summary>
    public void simulatorRun()
    {
        var table = rules();
        ulong seed = seeds();
        // Stream 0 of the seed, set up as `simulate --seed` sets up its engine, so the closing line is the same.
        var engine = new Slot(Xoshiro256StarStar.ForStream(seed, 0), new SystemClock(), new InMemoryPreferences(), model: table.model);
        engine.Init();
        engine.SetStake(table.data.lines, table.data.bet);
        engine.SetSimulator(true);
        Engine = engine;
        // The seed on the notice's line: the panel holds the header and 22 lines below it.
        simulatorLog.Clear().Append(SimulatorNotice).Append(" Seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('.');
        var run = new PayoutSimulator(engine, text =>
        {
            simulatorLog.Append('\n').Append(text);
            output.text = simulatorLog.ToString();
        });
        simulatorSequence = host.StartCoroutine(Drive(run));
    }

    static IEnumerator<Wait> Drive(PayoutSimulator run)
    {
        foreach (var _ in run.Run())
            yield return Wait.NextFrame;
    }
}
