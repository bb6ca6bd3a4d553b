using System.Text;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Screen;

/// <summary>
/// The payout simulator panel: a designer's tool, hidden in normal play. With the panel shown, PLAY runs a
/// million hands on this screen's own rules object on the frame loop, 5000 hands a frame.
/// </summary>
public sealed class SimulatorPanel(Component host, GameScreenParts parts, Func<Slot> rules)
{
    /// <summary>Said before a run: the simulator switches saving off until the program ends.</summary>
    public const string SimulatorNotice =
        "Saving is off until the game is closed: the saved credit and jackpot stay as they were before this run.";

    readonly SceneObject simulator = parts.simulator;
    readonly Text output = parts.simulatorText;
    readonly StringBuilder simulatorLog = new();
    Sequence? simulatorSequence;

    /// <summary>The run ended: the rules' counters and credit moved.</summary>
    public event Action? RunEnded;

    /// <summary>The panel is shown: PLAY belongs to it.</summary>
    public bool IsShown => simulator.activeSelf;

    /// <summary>A run plays on the player's rules object: no hand, stake or card change may come in between.</summary>
    public bool IsBusy => simulatorSequence is { IsFinished: false };

    /// <summary>The designer's key: shows or hides the panel (a run goes on behind a hidden panel).</summary>
    public void Toggle()
    {
        simulator.SetActive(!simulator.activeSelf);
        output.text = simulatorLog.Length > 0 ? simulatorLog.ToString()
            : "PAYOUT SIMULATOR\nPress PLAY to run 1000000 hands at the current lines and bet.\n" + SimulatorNotice;
    }

    /// <summary>Starts a run of the payout simulator on the rules object.</summary>
    public void simulatorRun()
    {
        simulatorLog.Clear().Append(SimulatorNotice);
        var run = new PayoutSimulator(rules(), text =>
        {
            simulatorLog.Append('\n').Append(text);
            output.text = simulatorLog.ToString();
        });
        simulatorSequence = host.StartCoroutine(Drive(run));
    }

    IEnumerator<Wait> Drive(PayoutSimulator run)
    {
        foreach (var _ in run.Run())
            yield return Wait.NextFrame;
        RunEnded?.Invoke();
    }
}
