/*
 * Checks how MiniCtrl draws the bingo card: its numbers and cover, the prize values, the five
 * pattern markers, the overlays for completed patterns and the blinking of what is one ball short.
 * The fixture gives the Slot a card and ball order chosen so that 14 balls leave just cell 12
 * open. Slot.CardMask turns a ball count into masks, UpdateCard applies them to markers and
 * overlays at once, and the cells follow on the next frame. ResetCard returns the card to idle.
 */
using SlotBingo.Host;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Tests.Table;

public class MiniCtrlTests
{
    const float Dt = 0.125f;
    /// <summary>
    /// One bit per cell, 15 in all, with bit 12 cleared: the cells marked after 14 balls.
    /// </summary>
    const int AllButCell12 = 0x7FFF & ~(1 << 12);

    sealed class Fixture
    {
        public readonly HeadlessHost host = new();
        public readonly MiniCtrl mini;
        public readonly SpriteLibrary sprites;
        public readonly Slot slot;

        public Fixture(int overlays = TableScene.OverlayCount, params string[] missingSprites)
        {
            sprites = TableSprites.All(missingSprites);
            host.Scene.Sprites = sprites;
            mini = TableScene.BuildCard(host.Scene.CreateRoot("game"), sprites, overlays).miniCtrl;
            mini.Init();
            slot = new Slot(new Xoshiro256StarStar(1), new FixedClock(), new InMemoryPreferences());
            // Card numbers 1 to 15 by cell; the balls come out in cell order but cell 12 last.
            Assert.True(slot.SetCard(Enumerable.Range(1, 15).Select(n => (byte)n).ToArray(),
                Enumerable.Range(0, 15).Where(j => j != 12).Append(12).Select(j => (byte)(j + 1)).ToArray()));
            slot.data.lines = 20;
            // Twenty lines are bet before the reset, so the card starts uncovered.
            mini.ResetCard(slot);
        }

        public Sprite? Sprite(string name) => sprites.Load(name);
        public Image Cell(int j) => mini.cardNumbers[j].image;
        public Text Number(int j) => mini.cardNumbers[j].text;
        public bool Shown(Image i) => i.gameObject.activeSelf;
    }

    /// <summary>
    /// Gives the Slot a time that stands still, so results don't depend on when the tests run.
    /// </summary>
    sealed class FixedClock : IClock
    {
        public long UnixSeconds() => 1_700_000_000;
    }

    [Theory]
    [InlineData(19, true)]
    [InlineData(1, true)]
    [InlineData(20, false)]
    public void ResetCard_covers_the_card_unless_all_twenty_lines_are_bet(int lines, bool covered)
    {
        var f = new Fixture();
        f.slot.data.lines = (ushort)lines;
        // Changed behind the controller's back to show that ResetCard reads the numbers again from
        // the slot; they are written with two digits.
        f.slot.data.cardCells[3] = 5;
        f.mini.ResetCard(f.slot);
        Assert.Equal(covered, f.mini.cardBack.activeSelf);
        Assert.Equal("05", f.Number(3).text);
        Assert.Equal("15", f.Number(14).text);
    }

    [Theory]
    [InlineData(10, "10000 5000 3000 2000 500")]
    [InlineData(1, "1000 500 300 200 50")]
    public void Card_prize_values_follow_the_bet(int bet, string expected)
    {
        var f = new Fixture();
        // Each value is the bet times 1000, 500, 300, 200 or 50, so a bet of 10 gives 10000 for
        // the first.
        f.mini.UpdateValues(bet);
        Assert.Equal(expected, string.Join(" ", f.mini.miniValue.Select(t => t.text)));
    }

    [Fact]
    public void Card_prize_text_is_empty_for_nothing()
    {
        var f = new Fixture();
        f.mini.SetCardPrize(2500);
        Assert.Equal("2500", f.mini.cardPrize.text);
        f.mini.SetCardPrize(0);
        Assert.Equal("", f.mini.cardPrize.text);
    }

    [Fact]
    public void One_ball_short_of_the_full_card_shows_won_levels_steady_the_full_card_blinking_and_both_overlays()
    {
        var f = new Fixture();
        var data = f.slot.CardMask(14);
        Assert.Equal((AllButCell12, 1 << 12, 6, 16, 20), (data.maskMark, data.maskGood, data.maskPrizeId, data.maskGoodId, data.maskPrizeIdx));

        f.mini.UpdateCard(data);
        // Markers run opposite to the mask bits: bit b belongs to position 4 - b. maskPrizeId 6
        // has bits 1 and 2, so positions 3 and 2 are won (state 2); maskGoodId 16 is bit 4, so
        // position 0 is one ball short (state 1). State 0 hides the marker.
        Assert.Equal(new byte[] { 1, 0, 2, 2, 0 }, f.mini.miniState);
        Assert.Equal(new[] { true, false, true, true, false }, f.mini.miniCard.Select(f.Shown));
        Assert.Same(f.Sprite("m03b"), f.mini.miniCard[2].sprite);
        Assert.Same(f.Sprite("m02b"), f.mini.miniCard[3].sprite);
        Assert.Same(f.Sprite("m05a_0"), f.mini.miniCard[0].sprite);
        // maskPrizeIdx 20 has bits 2 and 4, and bit b selects the sprite numbered b + 1: cl03 and
        // cl05, lowest bit first.
        Assert.Equal(new[] { f.Sprite("cl03"), f.Sprite("cl05") }, f.mini.lineLayers.Select(l => l.sprite));
        Assert.All(f.mini.lineLayers, l => Assert.True(f.Shown(l)));

        // The cells are drawn on the next frame, in the current (white) phase.
        Assert.Null(f.Cell(0).sprite);
        f.host.Step(Dt);
        for (int j = 0; j < 15; j++)
        {
            if (j == 12) continue;
            Assert.Same(f.mini.miniMark, f.Cell(j).sprite);
            Assert.Equal((Rgba.White, Rgba.Black), (f.Cell(j).color, f.Number(j).color));
        }
        // The open cell gets no mark sprite and is still white, because the blink starts in its
        // white phase.
        Assert.Equal((null, Rgba.White, Rgba.Black), (f.Cell(12).sprite, f.Cell(12).color, f.Number(12).color));
    }

    [Fact]
    public void Good_cells_and_short_markers_blink_in_phases_of_a_little_over_half_a_second()
    {
        var f = new Fixture();
        f.mini.UpdateCard(f.slot.CardMask(14));
        var cells = new List<char>();
        var marker = new List<char>();
        for (int frame = 1; frame <= 16; frame++)
        {
            f.host.Step(Dt);
            cells.Add(f.Cell(12).color == Rgba.Red && f.Number(12).color == Rgba.White ? 'R' : f.Cell(12).color == Rgba.White ? 'w' : '?');
            marker.Add(f.mini.miniCard[0].sprite == f.Sprite("m05a_1") ? '1' : f.mini.miniCard[0].sprite == f.Sprite("m05a_0") ? '0' : '?');
            // Won markers never blink.
            Assert.Same(f.Sprite("m03b"), f.mini.miniCard[2].sprite);
        }
        // Frames of 0.125 s: a period ends when more than 0.5 s has gathered, on the fifth frame.
        Assert.Equal("wwwwwRRRRRwwwwwR", new string(cells.ToArray()));
        // Markers change within the frame that ends the period, cells one frame later: the marker
        // flips on frames 5, 10 and 15, the cell on 6, 11 and 16. Only the first 15 marker frames
        // are compared.
        Assert.Equal("000011111000001", new string(marker.ToArray())[..15]);
    }

    [Fact]
    public void Completing_the_card_swaps_the_first_overlay_and_keeps_the_second_until_ResetCard()
    {
        var f = new Fixture();
        f.mini.UpdateCard(f.slot.CardMask(14));
        f.host.Step(Dt);
        var full = f.slot.CardMask(15);
        Assert.Equal(1, full.maskPrizeIdx);

        f.mini.UpdateCard(full);
        f.host.Step(Dt);
        // The full card's mask is 1, a single pattern, so only the first overlay is replaced, by
        // cl01. UpdateCard doesn't clear the second, which keeps cl05 from the call before.
        Assert.Equal(new[] { f.Sprite("cl01"), f.Sprite("cl05") }, f.mini.lineLayers.Select(l => l.sprite));
        Assert.All(f.mini.lineLayers, l => Assert.True(f.Shown(l)));
        Assert.Same(f.Sprite("m05b"), f.mini.miniCard[0].sprite);
        Assert.Equal(new[] { true, false, false, false, false }, f.mini.miniCard.Select(f.Shown));
        Assert.Same(f.mini.miniMark, f.Cell(12).sprite);

        f.mini.ResetCard(f.slot);
        // Six frames are one more than a blink phase, long enough for a blink left running to turn
        // a cell red.
        f.host.Frames(6, Dt);
        Assert.All(f.mini.lineLayers, l => Assert.False(f.Shown(l)));
        Assert.All(f.mini.miniCard, m => Assert.False(f.Shown(m)));
        Assert.False(f.Shown(f.mini.cardAnime));
        // Idle: the card shows numbers only, no more blinking.
        Assert.All(Enumerable.Range(0, 15), j => Assert.Equal((null, Rgba.White), (f.Cell(j).sprite, f.Cell(j).color)));
    }

    [Fact]
    public void With_one_overlay_only_the_first_completed_pattern_is_shown()
    {
        var f = new Fixture(overlays: 1);
        // The mask holds two patterns, cl03 and cl05; with a single layer the second is dropped
        // without an error.
        f.mini.UpdateCard(f.slot.CardMask(14));
        Assert.Single(f.mini.lineLayers);
        Assert.Same(f.Sprite("cl03"), f.mini.lineLayers[0].sprite);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(-1, 2)]
    public void A_marker_position_outside_the_panel_changes_nothing(int pos, int state)
    {
        var f = new Fixture();
        f.mini.UpdateCard(f.slot.CardMask(14));
        // Lets the marker timer run first, so that a call which restarted it would be noticed.
        f.host.Frames(3, Dt);
        var states = f.mini.miniState.ToArray();
        float timer = f.mini.timerMini;
        f.mini.setState(pos, state);
        Assert.Equal(states, f.mini.miniState);
        Assert.Equal(timer, f.mini.timerMini);
    }

    /// <summary>
    /// Positions run from 0 to 4; anything outside gives size 0, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 41)]
    [InlineData(4, 11)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void Win_animation_sizes_by_position(int id, int size) => Assert.Equal(size, new Fixture().mini.GetWinAnimeSize(id));

    [Fact]
    public void Panel_sprites_load_by_name_and_a_missing_one_leaves_its_slot_empty()
    {
        var f = new Fixture(TableScene.OverlayCount, "m03a", "cl07", "04/ani_linha_dupla_10");
        var anime = f.mini.GetWinAnime();
        // The first index is the position, one less than the folder number, and the second is the
        // frame: anime[4, 3] is 05/ani_linha_3.
        Assert.Same(f.Sprite("01/anima07"), anime[0, 7]);
        Assert.Same(f.Sprite("05/ani_linha_3"), anime[4, 3]);
        Assert.Null(anime[3, 10]);
        Assert.Null(anime[1, 11]);
        // Leaving out m03a empties both blink frames of position 2 but not its won look in slot 2.
        // The sprite number is 5 minus the position, so position 4 uses m01.
        Assert.Equal((null, null), (f.mini.miniSprite[2, 0], f.mini.miniSprite[2, 1]));
        Assert.Same(f.Sprite("m03b"), f.mini.miniSprite[2, 2]);
        Assert.Same(f.Sprite("m01a_1"), f.mini.miniSprite[4, 1]);
        // The gap for cl07 stays in place and the later sprites don't move up: index 8 still holds
        // cl09.
        Assert.Null(f.mini.cardLine[6]);
        Assert.Same(f.Sprite("cl09"), f.mini.cardLine[8]);
    }
}
