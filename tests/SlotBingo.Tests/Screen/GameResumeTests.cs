using SlotBingo.Composition;
using SlotBingo.Menu;
using SlotBingo.Platform;
using SlotBingo.Rules;

namespace SlotBingo.Tests.Screen;

/// <summary>A bonus left waiting for its safes by a game that ended (a quit, a crash, a power cut): the next start
/// opens it again on the table, and the card it pays, already in the stored credit, is not paid twice.</summary>
public class GameResumeTests
{
    // The first run: a bonus with a paying line, some of its safes opened, then the store as the game left it.
    static (GameRig Rig, Dictionary<string, int> Store) Interrupted(int opened)
    {
        var rig = BonusPlay.Start(BonusPlay.FourSafesAndALine, credit: 3000);
        rig.ToSafes();
        for (int k = 0; k < opened; k++)
        {
            rig.Press("btnPlay");
            rig.UntilChoice();
        }
        var store = StoredKeys.All.Where(rig.Prefs.HasKey).ToDictionary(k => k, k => rig.Prefs.GetInt(k, 0));
        return (rig, store);
    }

    static GameRig Restart(Dictionary<string, int> store) =>
        GameRig.Start(screen: StartScreen.Menu, setUp: r =>
        {
            foreach (var (k, v) in store) r.Prefs.SetInt(k, v);
        });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bonus_interrupted_at_each_safe_opens_again_on_the_table_and_pays_once(int opened)
    {
        var (first, store) = Interrupted(opened);
        using var _ = first;
        var was = first.Slot.data;
        int stored = store[PreferenceKeys.Credit];

        using var rig = Restart(store);
        rig.Host.Frames(10);
        // Straight to the table, not the menu: the safes wait.
        Assert.True(rig.Shown(MainScene.GameScreenName));
        Assert.True(rig.Game.IsBonusStage);
        var d = rig.Slot.data;
        Assert.Equal(Slot.ScreenText(was.slot), Slot.ScreenText(d.slot));
        Assert.Equal(was.cardNum.ToArray(), d.cardNum.ToArray());
        Assert.Equal(was.bonusOpen, d.bonusOpen);
        Assert.Equal(was.bingoData.maskMark, d.bingoData.maskMark);
        Assert.Equal(was.credit, d.credit);
        // The credit shown leaves out the line prize and the card, both counted at the end; the drawn balls stand in the queue.
        Assert.Equal((d.credit - d.slotPrize).ToString(), rig.Text("txtCredit"));
        for (int k = 0; k < 15; k++)
            Assert.Equal(k < d.bingoData.ballCount, rig.Ball(k).bingoTrack != null);
        // Where the first run's balls came to rest.
        first.Host.Seconds(8);
        rig.Host.Seconds(8);
        for (int k = 0; k < d.bingoData.ballCount; k++)
            Assert.Equal(first.Ball(k).gameObject.localPosition, rig.Ball(k).gameObject.localPosition);
        Assert.Equal(stored, rig.Prefs.GetInt(PreferenceKeys.Credit, -1));

        rig.OpenAll();
        Assert.Equal(SlotState.BET, d.state);
        Assert.Equal((uint)stored, d.credit);
        Assert.Equal(stored.ToString(), rig.Text("txtCredit"));
        Assert.Equal((d.slotPrize + d.bonusPrize).ToString(), rig.Text("txtPay"));
        Assert.Equal(stored, rig.Prefs.GetInt(PreferenceKeys.Credit, -1));
        Assert.Equal(0, rig.Prefs.GetInt(PreferenceKeys.BonusHead, 0));
        // And a hand may be played again.
        rig.Press("btnPlay");
        Assert.True(rig.Game.IsSpinning);
    }

    [Fact]
    public void After_the_last_safe_a_restart_opens_no_bonus_and_pays_nothing_again()
    {
        var (first, _) = Interrupted(0);
        using (first) first.OpenAll();
        var store = StoredKeys.All.Where(first.Prefs.HasKey).ToDictionary(k => k, k => first.Prefs.GetInt(k, 0));
        using var rig = Restart(store);
        rig.Host.Frames(10);
        Assert.False(rig.Shown(MainScene.GameScreenName));
        Assert.Equal((uint)store[PreferenceKeys.Credit], rig.Slot.data.credit);
        Assert.Equal(SlotState.BET, rig.Slot.data.state);
    }
}
