/*
 * Drives the house advertisement overlay in a headless game rig and checks where its button leads.
 * The first test presents interstitials one after another, matching each tip's texts and the
 * screen its button opens; the second asks the main controller for a goal directly while a hand is
 * spinning.
 */
using SlotBingo.Composition;
using SlotBingo.Menu;
using SlotBingo.Platform.Ads;
using SlotBingo.Tests.Menu;

namespace SlotBingo.Tests.Platform;

/// <summary>The house advertisements show the game's own tips, by turns, and their buttons go where they say.</summary>
public sealed class HouseAdTests
{
    static AdOverlay Overlay(GameRig rig) => AdOverlay.Create(rig.Host.Scene);

    static void Show(GameRig rig, AdFormat format)
    {
        // Steps one frame after presenting, before callers read the overlay's texts or press its
        // button.
        Overlay(rig).Present(format, () => { }, null, () => { });
        rig.Host.Step();
    }

    [Fact]
    public void Each_tip_by_turns_and_its_button_opens_the_screen_it_names()
    {
        using var rig = GameRig.Start(screen: StartScreen.Menu);
        (string title, string button, string screen)[] expected =
        [
            ("UP TO 15 BALLS", "HOW IT WORKS", MainScene.HelpScreenName),
            ("FREE CREDITS EVERY DAY", "MORE CREDITS", MoreCreditsScene.ScreenName),
            ("YOUR SESSION IN NUMBERS", "TO THE TABLE", MainScene.GameScreenName),
        ];
        // Row order matters: one rig serves all three rows, so each Present must bring the next
        // tip.
        foreach (var (title, button, screen) in expected)
        {
            // The previous row's button left another screen showing, so each round returns to the
            // menu first.
            rig.MainCtrl().OnClickMainMenu(false);
            Assert.True(rig.Shown(MenuScene.ScreenName));
            Show(rig, AdFormat.Interstitial);
            Assert.Equal((title, button), (rig.Text("AdTitle"), rig.Text("AdActionLabel")));
            Assert.DoesNotContain("SLOTBINGO", rig.Text("AdTipBody").ToUpperInvariant());
            rig.Press(AdOverlay.ActionButton);
            Assert.False(rig.Shown("AdFullScreen"));
            Assert.True(rig.Shown(screen), screen);
        }
    }

    [Fact]
    public void A_tip_never_takes_the_player_from_a_hand_still_running()
    {
        // No overlay is needed here: OnHouseGoal itself must return false during the spin and
        // leave the game screen shown.
        using var rig = GameRig.Start(screen: StartScreen.Game);
        rig.Press("btnPlay");
        Assert.True(rig.Game.IsSpinning);
        Assert.False(rig.MainCtrl().OnHouseGoal(HouseGoal.MoreCredits));
        Assert.True(rig.Shown(MainScene.GameScreenName));
    }
}
