using System.Text;
using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Screen;

// The payout simulator panel: a designer's tool, hidden in normal play. With the panel shown, PLAY runs a
// million hands on this screen's own rules object on the frame loop, 5000 hands a frame.
public sealed partial class GameCtrl
{
    /// <summary>Said before a run: the simulator switches saving off until the program ends.</summary>
    public const string SimulatorNotice =
        "Saving is off until the game is closed: the saved credit and jackpot stay as they were before this run.";

    readonly StringBuilder simulatorLog = new();
    Sequence? simulatorSequence;

    // A run plays on the player's rules object: no hand, stake or card change may come in between.
    bool simulatorBusy => simulatorSequence is { IsFinished: false };

    /// <summary>The designer's key: shows or hides the panel (a run goes on behind a hidden panel).</summary>
    public void ToggleSimulator()
    {
        simulator.SetActive(!simulator.activeSelf);
        SimulatorOutput().text = simulatorLog.Length > 0 ? simulatorLog.ToString()
            : "PAYOUT SIMULATOR\nPress PLAY to run 1000000 hands at the current lines and bet.\n" + SimulatorNotice;
    }

    void simulatorRun()
    {
        var output = SimulatorOutput();
        simulatorLog.Clear().Append(SimulatorNotice);
        var run = new PayoutSimulator(slot, text =>
        {
            simulatorLog.Append('\n').Append(text);
            output.text = simulatorLog.ToString();
        });
        simulatorSequence = StartCoroutine(Drive(run));
    }

    IEnumerator<Wait> Drive(PayoutSimulator run)
    {
        foreach (var _ in run.Run())
            yield return Wait.NextFrame;
        Refresh();
    }

    Text SimulatorOutput() => parts.simulatorText;
}
