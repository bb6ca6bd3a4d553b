/*
 * Drives a LineCtrl on a headless host and checks its line icons, its line drawings and the timed
 * hide of those drawings. Each test builds its own Fixture, which is already one step past
 * start-up, then calls SetBet, SetMask or HideAllLines and advances time by stepping the host.
 * Results are read back as short strings, one character per frame for an icon or per line for the
 * drawings, so a whole sequence is compared at once.
 */
using System.Numerics;
using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Tests.Table;

public class LineCtrlTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so 20 steps add up to exactly 2.5 with no rounding
    /// drift at the hide boundary.
    /// </summary>
    const float Dt = 0.125f;

    sealed class Fixture
    {
        public readonly HeadlessHost host = new();
        public readonly LineCtrl lines;
        readonly SpriteLibrary sprites = TableSprites.All();

        public Fixture()
        {
            // The scene and Look share this one library, because Look identifies an icon by
            // comparing its sprite with what the library loads.
            host.Scene.Sprites = sprites;
            lines = TableScene.BuildLines(host.Scene.CreateRoot("game"), sprites).lineCtrl;
            host.Step(Dt); // start: binds icons and drawings, hides the drawings
        }

        /// <summary>Icon i's look: "3" its own sprite, "0".."2" the intermediate frames.</summary>
        public string Look(int i)
        {
            // Icons are indexed from 0 but their sprite names count from 1, so icon 5 at rest
            // shows line_icon_6.
            var s = lines.betIcon[i].sprite;
            if (s == sprites.Load("line_icon_" + (i + 1))) return "3";
            for (int f = 0; f < 3; f++)
                if (s == sprites.Load("line_icon_open_" + f)) return f.ToString();
            return "?";
        }

        /// <summary>Drawing i: "-" hidden, "w" in-play look, "L" winning look.</summary>
        public char Drawing(int i)
        {
            var d = lines.lineList[i];
            if (!d.gameObject.activeSelf) return '-';
            return d.style == LineArt.InPlay(i) ? 'w' : d.style == LineArt.Winning(i) ? 'L' : '?';
        }

        /// <summary>
        /// Position in the string is the line index, so "---L" at the front means index 3, the
        /// fourth line, is winning.
        /// </summary>
        public string Drawings => new(Enumerable.Range(0, 20).Select(Drawing).ToArray());

        public string Run(int icon, int frames, float dt)
        {
            var looks = "";
            for (int k = 0; k < frames; k++)
            {
                // Stepping comes before reading, so the first character is the look after one
                // frame, not the look before the run.
                host.Step(dt);
                looks += Look(icon);
            }
            return looks;
        }
    }

    [Fact]
    public void At_start_every_line_is_in_play_and_no_drawing_shows()
    {
        var f = new Fixture();
        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal("3", f.Look(i)));
        Assert.Equal(new string('-', 20), f.Drawings);
    }

    // frame time → the look of an icon leaving play on each following frame
    [Theory]
    [InlineData(0.125f, "2100")]
    [InlineData(0.0625f, "221100")]
    [InlineData(0.5f, "2100")]        // a long frame still moves one step
    public void An_icon_leaving_play_steps_down_one_frame_per_step(float dt, string looks)
    {
        var f = new Fixture();
        // One line in play keeps icon 0 and sends icon 5 out. At 0.0625 s per frame each look
        // lasts two frames, hence "221100".
        f.lines.SetBet(1);
        Assert.Equal(looks, f.Run(5, looks.Length, dt));
        Assert.Equal("3", f.Look(0));
    }

    [Fact]
    public void An_icon_whose_target_changes_mid_way_turns_back_from_the_frame_it_reached()
    {
        var f = new Fixture();
        f.lines.SetBet(1);
        Assert.Equal("21", f.Run(7, 2, Dt));
        f.lines.SetBet(20);
        // The icon had reached "1", so it climbs through "2" to "3" and stays there, without first
        // finishing the way down to "0".
        Assert.Equal("2333", f.Run(7, 4, Dt));
        Assert.False(f.lines.hasChange);
    }

    [Fact]
    public void Fewer_lines_show_the_new_first_drawings_and_keep_the_earlier_ones_until_the_hide()
    {
        var f = new Fixture();
        f.lines.SetBet(20);
        // Uses up 0.5 s of the first hide. Were the second SetBet not to restart the timer, the
        // drawings would vanish 16 frames after it.
        f.host.Frames(4, Dt);
        f.lines.SetBet(1);
        Assert.Equal(new string('w', 20), f.Drawings);
        // 2.5 s after the second call, not the first: 20 frames of 0.125 s.
        f.host.Frames(19, Dt);
        Assert.Equal(new string('w', 20), f.Drawings);
        f.host.Step(Dt);
        Assert.Equal(new string('-', 20), f.Drawings);
        Assert.Equal(0f, f.lines.hideLinesTime);
        Assert.All(Enumerable.Range(1, 19), i => Assert.Equal("0", f.Look(i)));
    }

    [Theory]
    [InlineData(0, "--------------------", "0")]
    [InlineData(25, "wwwwwwwwwwwwwwwwwwww", "3")]
    public void Line_counts_outside_one_to_twenty(int bet, string drawings, string lastIconLook)
    {
        var f = new Fixture();
        f.lines.SetBet(bet);
        // Four frames are enough for an icon to reach "0", yet at 0.5 s they end well before the
        // hide.
        f.host.Frames(4, Dt);
        Assert.Equal(drawings, f.Drawings);
        Assert.Equal(lastIconLook, f.Look(19));
        Assert.Equal(lastIconLook, f.Look(0));
    }

    [Fact]
    public void SetMask_shows_the_winning_lines_only_and_leaves_a_pending_hide_running()
    {
        var f = new Fixture();
        f.lines.SetBet(20);
        // The mask holds one bit per line index: 8 is 1 << 3, so only index 3 shows.
        f.lines.SetMask(8);
        Assert.Equal("---L----------------", f.Drawings);
        f.lines.SetMask(0);
        Assert.Equal(new string('-', 20), f.Drawings);
        // No frame has been stepped since SetBet, so the full delay must remain after both masks.
        Assert.Equal(2.5f, f.lines.hideLinesTime);
    }

    [Fact]
    public void HideAllLines_cancels_the_pending_hide()
    {
        var f = new Fixture();
        f.lines.SetBet(20);
        f.host.Frames(8, Dt);
        f.lines.HideAllLines();
        Assert.Equal(new string('-', 20), f.Drawings);
        // A winning line shown now must outlive the 2.5 s the cancelled hide would have taken.
        f.lines.SetMask(1 << 19);
        // 3 s in total, past the 1.5 s that were left when the hide was cancelled.
        f.host.Frames(24, Dt);
        Assert.Equal("-------------------L", f.Drawings);
    }

    [Fact]
    public void Each_drawing_runs_edge_to_edge_through_its_rows_on_the_reels()
    {
        var f = new Fixture();
        for (int line = 0; line < 20; line++)
        {
            var d = f.lines.lineList[line];
            // Points are local to the drawing, so they are moved to world space before being
            // compared with reel cells.
            var world = d.points.Select(p => Vector2.Transform(p, d.gameObject.WorldMatrix)).ToArray();
            Assert.Equal(7, world.Length);
            for (int reel = 0; reel < 5; reel++)
                Assert.Equal(Layout.ReelCell(reel, SlotConf.line[line, reel]), world[reel + 1]);
            // The two outer points share the height of the nearest reel cell, so the line enters
            // and leaves the reels horizontally.
            Assert.Equal((Layout.ReelsCentre.X - Layout.ReelsWidth / 2f, world[1].Y), (world[0].X, world[0].Y));
            Assert.Equal((Layout.ReelsCentre.X + Layout.ReelsWidth / 2f, world[5].Y), (world[6].X, world[6].Y));
        }
    }
}
