/*
 * Shows the table's parts and the help pages working without a player, one page class for each.
 * Build makes the real part through TableScene or HelpScene, then hands a local sequence named Run
 * to DemoTable.Script, which starts it through a DemoScript component. The ball, card and line
 * sequences loop without end, yielding waits between steps; the help one sets up the first page
 * and leaves the rest to its button. Random choices come from fixed seeds, so a rebuilt page
 * repeats the same show.
 */
using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Presentation;
using SlotBingo.Rules;
using SlotBingo.Table;

namespace SlotBingo.Demo;

/// <summary>Runs a scripted sequence from its first shown frame, for the review pages.</summary>
sealed class DemoScript : Component
{
    /// <summary>
    /// Must be set before Start runs. It is a function and not a ready sequence, so the sequence is
    /// created at the moment it starts.
    /// </summary>
    public Func<IEnumerator<Wait>> script = null!;

    public override void Start() => StartCoroutine(script());
}

static class DemoTable
{
    public static void Script(SceneObject root, Func<IEnumerator<Wait>> script) =>
        root.AddChild("demoScript").AddComponent(new DemoScript { script = script });

    /// <summary>
    /// Returns the text so that a sequence can rewrite it as it goes. The default height is -480;
    /// pages pass their own where the caption belongs elsewhere.
    /// </summary>
    public static Text Caption(SceneObject root, string text, float y = -520 + 40) =>
        root.AddChild("demoCaption", 0, y, 1600, 44).AddComponent(new Text { text = text, fontSize = 32, color = Rgba.FromBytes(250, 240, 214) });

    /// <summary>A rules object with a fresh card, and the ball order of a bonus drawn from it.</summary>
    public static Slot NewSlot(int seed)
    {
        // Seed, clock and preferences are all supplied here, so the rules object repeats its
        // behaviour and does not depend on the player's stored choices.
        var slot = new Slot(new Xoshiro256StarStar((ulong)seed), new DemoClock(), new InMemoryPreferences());
        slot.Init();
        Shuffle(slot, new Random(seed));
        return slot;
    }

    public static void Shuffle(Slot slot, Random random)
    {
        // Sorting 1 to 90 by random keys and taking 15 gives distinct numbers. ToArray fixes them:
        // left as a lazy query, they would be drawn anew on each use and the card and the ball
        // order would disagree.
        var numbers = Enumerable.Range(1, 90).OrderBy(_ => random.Next()).Take(15).Select(n => (byte)n).ToArray();
        // The second argument is the order in which the balls come out: the same 15 numbers,
        // shuffled again.
        slot.SetCard(numbers, numbers.OrderBy(_ => random.Next()).ToArray());
    }

    /// <summary>
    /// Gives the same time on every call, so the rules see no time passing.
    /// </summary>
    sealed class DemoClock : IClock
    {
        public long UnixSeconds() => 1_700_000_000;
    }
}

/// <summary>Fifteen balls released one after another along the game's track, restarted every few seconds.</summary>
public sealed class TableBallTrackDemoPage : IDemoPage
{
    public string Title => "Table: ball track";
    public int Order => 30;

    public void Build(Scene scene, SceneObject root)
    {
        var fragment = TableScene.BuildBalls(root);
        // The track's centre line, so the path can be checked against the balls.
        foreach (var s in fragment.track.track)
        {
            // The track array may hold empty entries, which have no line to draw.
            if (s == null) continue;
            var mid = (s.start + s.end) / 2;
            // Four units longer at each end than the segment, so that neighbouring rails overlap
            // at the corners and leave no notch.
            var rail = root.AddChild("rail", mid.X, mid.Y, s.Length + 8, 8);
            // Atan2 gives radians and localAngle takes degrees: a segment going straight down the
            // page comes out as -90.
            rail.localAngle = MathF.Atan2(s.end.Y - s.start.Y, s.end.X - s.start.X) * 180 / MathF.PI;
            rail.AddComponent(new Panel { color = Rgba.FromBytes(242, 196, 80, 120) });
        }
        root.Add(fragment.ballHolder); // moved last, so the balls are drawn over the rails
        foreach (var b in fragment.balls)
        {
            b.image.fillWhenEmpty = true;
            b.image.color = Rgba.White;
        }
        DemoTable.Caption(root, "Balls roll along the track to their places in the queue, then roll their spin out.", 0);

        // Kept outside the loop, so each round goes on through the random sequence and shows other
        // numbers than the last.
        var random = new Random(7);
        IEnumerator<Wait> Run()
        {
            while (true)
            {
                foreach (var b in fragment.balls) b.ResetBall();
                // A full shuffle of 1 to 90, of which each ball takes the entry at its own index,
                // so no number appears twice in a round.
                var numbers = Enumerable.Range(1, 90).OrderBy(_ => random.Next()).ToArray();
                for (int k = 0; k < fragment.balls.Length; k++)
                {
                    var ball = fragment.balls[k];
                    ball.image.sprite = scene.Sprites.Load(numbers[k].ToString("00", CultureInfo.InvariantCulture));
                    // Each ball gets its own stopping distance from its index. Releases are 0.3
                    // seconds apart, so fifteen balls take 4.5 seconds, and the pause makes a
                    // round 8.5.
                    ball.Init(fragment.track, TableScene.QueueDistance(k), TableScene.BallSpeed);
                    yield return Wait.Seconds(0.3f);
                }
                yield return Wait.Seconds(4f);
            }
        }
        DemoTable.Script(root, Run);
    }
}

/// <summary>The card panel through the draw of a bonus: marks, blinking good cells and markers, overlays,
/// win animations, the cover at 19 lines, and a scripted hand that ends one ball short of the full card.</summary>
public sealed class TableCardDemoPage : IDemoPage
{
    public string Title => "Table: card panel";
    public int Order => 31;

    public void Build(Scene scene, SceneObject root)
    {
        var mini = TableScene.BuildCard(root, scene.Sprites).miniCtrl;
        var caption = DemoTable.Caption(root, "", -300);
        var slot = DemoTable.NewSlot(11);
        var random = new Random(11);

        IEnumerator<Wait> Anime(int position)
        {
            var frames = mini.GetWinAnime();
            mini.cardAnime.gameObject.SetActive(true);
            // The position selects a row of frames and its length is asked per row, since rows may
            // differ. The image is shown for the run of frames and hidden again after it.
            for (int f = 0; f < mini.GetWinAnimeSize(position); f++)
            {
                mini.cardAnime.sprite = frames[position, f];
                yield return Wait.Seconds(0.06f);
            }
            mini.cardAnime.gameObject.SetActive(false);
        }

        IEnumerator<Wait> Hand(string what, int bet)
        {
            caption.text = what;
            // The stake goes in first because ResetCard reads the slot to decide how the card
            // looks, including whether it is covered.
            slot.SetStake(20, bet);
            mini.ResetCard(slot);
            mini.UpdateValues(bet);
            yield return Wait.Seconds(1f);
            var before = new BingoData();
            for (int k = 1; k <= 15; k++)
            {
                // The state of the card after the first k balls, not the effect of ball k alone;
                // that is why it is compared with the previous one below.
                var data = slot.CardMask(k);
                mini.UpdateCard(data);
                // The displayed prize changes when the total does, multiplied by the bet: 5 at bet
                // 10 shows 50.
                if (data.prize > 0 && data.prize != before.prize) mini.SetCardPrize(data.prize * bet);
                // Bits set now but not one ball earlier. From binary 00011 to 00111 leaves 00100,
                // which is level 3 and plays animation row 5 - 3 = 2.
                int newLevels = data.maskPrizeId & ~before.maskPrizeId;
                // Several levels can be won by one ball; they play one after another, highest
                // first, each awaited because they share one image.
                for (int level = 5; level >= 1; level--)
                    if ((newLevels & (1 << (level - 1))) != 0)
                        yield return Wait.For(mini.StartCoroutine(Anime(5 - level)));
                before = data;
                // The longer stop after ball 14 gives time to see the card one ball short of
                // complete.
                yield return Wait.Seconds(k == 14 ? 3f : 0.7f);
            }
            yield return Wait.Seconds(2.5f);
        }

        IEnumerator<Wait> Run()
        {
            mini.Init();
            while (true)
            {
                // A card drawn in cell order with cell 12 last: one ball short of the full card, then complete.
                DemoTable.Shuffle(slot, random);
                var card = slot.data.cardNum.ToArray();
                // Keeps the card and changes the ball order to cells 0 to 11, 13, 14 and then 12.
                slot.SetCard(card, Enumerable.Range(0, 15).Where(j => j != 12).Append(12).Select(j => card[j]).ToArray());
                yield return Wait.For(mini.StartCoroutine(Hand("Cell 12 last: won levels steady, the full card blinking, then complete", 1)));

                DemoTable.Shuffle(slot, random);
                yield return Wait.For(mini.StartCoroutine(Hand("A bonus drawn at random, bet 10", 10)));

                caption.text = "Fewer than 20 lines: the card is covered";
                // The cover stays until the next pass, where Hand sets 20 lines and resets the
                // card again.
                slot.SetStake(19, 1);
                mini.ResetCard(slot);
                yield return Wait.Seconds(2f);
            }
        }
        DemoTable.Script(root, Run);
    }
}

/// <summary>Line icons and drawings: the lines in play changing, then the winning lines shown one at a time.</summary>
public sealed class TableLinesDemoPage : IDemoPage
{
    public string Title => "Table: line indicators";
    public int Order => 32;

    public void Build(Scene scene, SceneObject root)
    {
        // Added before the lines so that they are drawn over it.
        root.AddChild("reels", Layout.ReelsCentre.X, Layout.ReelsCentre.Y, Layout.ReelsWidth, Layout.ReelsHeight)
            .AddComponent(new Panel { color = Rgba.FromBytes(20, 10, 40, 200), cornerRadius = 12 });
        var lines = TableScene.BuildLines(root, scene.Sprites).lineCtrl;
        var caption = DemoTable.Caption(root, "", -300);

        IEnumerator<Wait> Run()
        {
            while (true)
            {
                // The counts rise and then drop from 20 to 9, so icons are seen stepping both in
                // and out.
                foreach (var n in new[] { 1, 5, 12, 20, 9, 20 })
                {
                    caption.text = $"SetBet({n}): the lines in play flash, the icons step in or out";
                    lines.SetBet(n);
                    yield return Wait.Seconds(n == 20 ? 3f : 1.2f);
                }
                foreach (var line in new[] { 0, 3, 7, 12, 19 })
                {
                    caption.text = $"Winning line {line + 1}";
                    lines.SetMask(1 << line);
                    yield return Wait.Seconds(0.8f);
                }
                caption.text = "HideAllLines";
                lines.HideAllLines();
                yield return Wait.Seconds(1.5f);
            }
        }
        DemoTable.Script(root, Run);
    }
}

/// <summary>The four help pages with their next button and the speed button of the last page.</summary>
public sealed class HelpPagesDemoPage : IDemoPage
{
    public string Title => "Help pages";
    public int Order => 33;

    public void Build(Scene scene, SceneObject root)
    {
        // Scaled a little so the page titles clear the demo's top bar.
        var holder = root.AddChild("helpHolder", 0, -40);
        holder.localScale = new(0.88f, 0.88f, 1);
        var audio = holder.AddComponent<AudioCtrl>();
        // Bound before the help pages are built, as they receive this audio control.
        audio.BindFrom(scene.Sounds, scene.Audio);
        var help = HelpScene.Build(holder, scene.Sprites, audio).helpCtrl;

        // A child of the scaled holder, so it shrinks and shifts with the pages and keeps its
        // place on them.
        var next = holder.AddChild("helpNext", HelpScene.NextButtonCentre.X, HelpScene.NextButtonCentre.Y, HelpScene.NextButtonSize.X, HelpScene.NextButtonSize.Y);
        next.AddComponent(new Image { sprite = scene.Sprites.Load("button_wide"), fillWhenEmpty = true, color = Rgba.White });
        next.AddChild("label", 0, 2, HelpScene.NextButtonSize.X - 40, 60).AddComponent(new Text { source = Texts.Of(TextId.HelpNext), fontSize = 48, font = TextFont.Display, color = Rgba.White, shadowColor = Rgba.Black.WithAlpha(0.7f) });
        next.AddComponent<Button>().AddListener(() =>
        {
            // The last page is tested first, so NextPage is not called from it; Init starts the
            // pages over and the button can go round without end.
            if (help.IsFinalPage()) help.Init();
            else help.NextPage();
        });

        IEnumerator<Wait> Run()
        {
            yield return Wait.NextFrame; // the help controller starts on the first frame
            help.Init();
        }
        DemoTable.Script(root, Run);
    }
}
