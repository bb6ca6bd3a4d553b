/*
 * Lays out one review page of the game's pictures: fifteen reel cells stepping through frames, a
 * changing win line, a card animation, a row of balls and a banner. ArtDemoPage places them under
 * the root it is given and hands the moving ones to a single ArtDemoAnimator on that root. The
 * animator keeps one running time and derives each picture's frame and the current line from it.
 */
using System.Globalization;
using SlotBingo.Art;
using SlotBingo.Host;
using SlotBingo.Host.Raylib;

namespace SlotBingo.Demo;

/// <summary>The art at work: the nine paying icons cycling their win frames, the safe turning and opening, a few balls and lines.</summary>
public sealed class ArtDemoPage : IDemoPage
{
    public string Title => "Art: animated sprites";
    public int Order => 90;

    public void Build(Scene scene, SceneObject root)
    {
        // One sprite answers for the whole set: if ic0_0 is there the art counts as loaded,
        // otherwise it is loaded here before any picture below is looked up.
        if (scene.Sprites.Load("ic0_0") == null)
        {
            using var text = new RaylibTextRasterizer();
            var device = scene.Services.Get<IDevice>();
            var cache = device != null ? Path.Combine(device.TemporaryCacheFolder, "art") : GameArt.DefaultCacheFolder;
            GameArt.Load(scene.Sprites, scene.Sounds, text, GameArt.DefaultAssetsFolder, cache, GameArt.ShippedFolder);
        }
        var back = root.AddChild("art felt", 0, 0, Layout.WorkWidth, Layout.WorkHeight).AddComponent<Image>();
        back.sprite = scene.Sprites.Load("game_background");
        var reels = root.AddChild("art reels", -330, 110, Layout.ReelsWidth, Layout.ReelsHeight).AddComponent<Image>();
        reels.sprite = scene.Sprites.Load("reels_background");
        var animator = root.AddComponent<ArtDemoAnimator>();
        for (int id = 0; id < 15; id++)
        {
            int c = id % 5, r = id / 5;
            var pos = Layout.ReelCell(c, r);
            // Ids 11 to 14 start over at ic0. Id 13 is column 3, row 2, shows ic2 and runs 0.6 +
            // 0.3 = 0.9 seconds ahead of the first cell.
            var sheet = id < 9 ? "ic" + id : id == 9 ? "ic9" : id == 10 ? "ic10" : "ic" + (id - 11);
            var img = root.AddChild("art " + sheet + " " + id, pos.X, pos.Y, Layout.ReelCellWidth, Layout.ReelCellHeight).AddComponent<Image>();
            animator.Add(img, scene.Sprites.LoadAll(sheet), sheet == "ic9" ? 10 : sheet == "ic10" ? 1 / 0.07f : 6, r * 0.3f + c * 0.1f);
        }
        animator.win = root.AddChild("art win line", -330, 110, Layout.ReelsWidth, Layout.ReelsHeight).AddComponent<Polyline>();
        var card = root.AddChild("art card", Layout.CardCentre.X, Layout.CardCentre.Y, Layout.CardSize.X, Layout.CardSize.Y).AddComponent<Image>();
        card.sprite = scene.Sprites.Load("card_cover");
        var anim = root.AddChild("art card win", Layout.CardCentre.X, Layout.CardCentre.Y, Layout.CardSize.X, Layout.CardSize.Y).AddComponent<Image>();
        // A picture that does not load is dropped from the sequence; all 41 frames at 20 a second
        // take about two seconds.
        animator.Add(anim, Enumerable.Range(0, 41).Select(i => scene.Sprites.Load("01/anima" + i.ToString("00", CultureInfo.InvariantCulture))).OfType<Sprite>().ToArray(), 20, 0);
        for (int k = 0; k < 12; k++)
        {
            var ball = root.AddChild("art ball " + k, -800 + k * 105.5f, Layout.TrackLowerY, Layout.BallSize, Layout.BallSize).AddComponent<Image>();
            ball.sprite = scene.Sprites.Load((k * 7 + 3).ToString("00", CultureInfo.InvariantCulture));
        }
        var banner = root.AddChild("art jackpot", Layout.CardCentre.X, 330, 560, 110).AddComponent<Image>();
        banner.sprite = scene.Sprites.Load("jackpot_banner");
    }
}

/// <summary>Steps each image through its frames at its own rate, looping.</summary>
public sealed class ArtDemoAnimator : Component
{
    readonly List<(Image image, Sprite[] frames, float fps, float offset)> items = new();
    float time;

    /// <summary>The winning lines one after another, 1.5 a second.</summary>
    public Polyline? win;
    /// <summary>
    /// Matches no line, so the first update with a polyline always sets its points.
    /// </summary>
    int winLine = -1;

    public void Add(Image image, Sprite[] frames, float fps, float offset)
    {
        items.Add((image, frames, fps, offset));
        if (frames.Length > 0) image.sprite = frames[0];
    }

    public override void Update(float dt)
    {
        time += dt;
        // At 1 second with offset 0.4 and 6 frames a second, 8.4 truncates to 8, which is frame 3
        // of a five-frame sheet. Empty sheets are skipped because a remainder by zero throws.
        foreach (var (image, frames, fps, offset) in items)
            if (frames.Length > 0) image.sprite = frames[(int)((time + offset) * fps) % frames.Length];
        var line = (int)(time * 1.5f) % 20;
        if (win != null && line != winLine)
        {
            winLine = line;
            win.points = LineArt.ReelsPoints(line);
            win.style = LineArt.Winning(line);
        }
    }
}
