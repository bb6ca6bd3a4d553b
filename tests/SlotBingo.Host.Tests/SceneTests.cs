/*
 * Drives a Scene through HeadlessHost to check component starts and updates, angles and world
 * positions, pointer presses, sprite lookup and text fitting, and ends with a PNG round trip. The
 * frame and press tests build objects under a root, advance with Step or Frames or send a press,
 * then compare a log that components or listeners filled in call order. Every test creates its own
 * host or objects, so nothing carries over between them.
 */
using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class SceneTests
{
    sealed class Counter : Component
    {
        public readonly List<string> log = new();
        public override void Start() => log.Add("start");
        public override void Update(float dt) => log.Add("update");
    }

    [Fact]
    public void Start_runs_once_before_the_first_step_and_hidden_objects_get_no_steps()
    {
        var host = new HeadlessHost();
        var root = host.Scene.CreateRoot("root");
        var child = root.AddChild("child");
        var c = child.AddComponent<Counter>();
        // Hiding the root before the first frame holds back the child's Start as well. The child
        // keeps activeSelf true because only its parent was switched off; activeInHierarchy takes
        // the parents into account.
        root.SetActive(false);
        host.Frames(3);
        Assert.Empty(c.log);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        root.SetActive(true);
        host.Frames(2);
        // Two frames give one start and two updates, so Start shares a frame with the first update
        // and does not use up a frame of its own.
        Assert.Equal(["start", "update", "update"], c.log);
        child.SetActive(false);
        host.Frames(2);
        Assert.Equal(3, c.log.Count);
    }

    [Fact]
    public void An_object_a_sequence_shows_starts_before_that_frame_is_drawn()
    {
        var host = new HeadlessHost();
        var panel = host.Scene.CreateRoot("panel");
        var c = panel.AddComponent<Counter>();
        panel.SetActive(false);
        IEnumerator<Wait> Show()
        {
            yield return Wait.NextFrame;
            panel.SetActive(true);
        }
        host.Scene.StartSequence(Show());
        bool startedBeforeDraw = false;
        // The callback stands where the frame would be drawn, so it sees the log as it is at that
        // moment. The sequence shows the panel earlier in the same step, and a Start put off to
        // the next frame would let the panel be drawn uninitialised.
        host.Scene.Step(HeadlessHost.Frame60, () => startedBeforeDraw = c.log.Contains("start"));
        Assert.True(startedBeforeDraw);
        Assert.Equal(["start"], c.log); // its first frame step comes with the next frame
        host.Step();
        Assert.Equal(["start", "update"], c.log);
    }

    /// <summary>
    /// Angles wrap into the range from 0 up to but not including 360: 375.5 - 360 = 15.5, -90 + 360
    /// = 270, and 360 itself reads back as 0.
    /// </summary>
    public static TheoryData<float, float> Angles => new()
    {
        { 0f, 0f }, { 360f, 0f }, { 375.5f, 15.5f }, { -90f, 270f }, { 720f, 0f }, { -0.5f, 359.5f },
    };

    [Theory, MemberData(nameof(Angles))]
    public void Angle_reads_back_in_0_to_360(float set, float read)
    {
        var o = new SceneObject("o") { localAngle = set };
        Assert.Equal(read, o.localAngle, 3);
    }

    /// <summary>
    /// The order is scale, rotate, translate: the child's (10, 0) is doubled to (20, 0), turned by
    /// 90 degrees to (0, 20), then moved by (100, 50) to (100, 70). The third argument of
    /// Assert.Equal is the number of decimals compared.
    /// </summary>
    [Fact]
    public void World_position_goes_through_parent_scale_rotation_and_translation()
    {
        var parent = new SceneObject("p") { localPosition = new Vector3(100, 50, 0), localScale = new Vector3(2, 2, 1), localAngle = 90 };
        var child = parent.AddChild("c", 10, 0);
        var w = child.WorldPosition;
        Assert.Equal(100, w.X, 3);
        Assert.Equal(70, w.Y, 3);
    }

    /// <summary>
    /// Both buttons are 200 by 100 and share one centre, so a press near the origin is over both,
    /// and the sibling added later lies on top.
    /// </summary>
    static (HeadlessHost host, List<string> log) Buttons()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var root = host.Scene.CreateRoot("ui");
        foreach (var name in new[] { "below", "above" })
        {
            var b = root.AddChild(name, 0, 0, 200, 100).AddComponent<Button>();
            b.AddListener(() => log.Add(name));
        }
        return (host, log);
    }

    [Fact]
    public void A_press_reaches_only_the_topmost_pressable_button()
    {
        var (host, log) = Buttons();
        host.PressAt(new Vector2(10, 10));
        Assert.Equal(["above"], log);

        // A button that is not interactable lets the press through to the one beneath it instead
        // of swallowing it.
        host.Object("above").GetComponent<Button>()!.interactable = false;
        host.PressAt(new Vector2(10, 10));
        Assert.Equal(["above", "below"], log);

        host.Object("below").SetActive(false);
        host.PressAt(new Vector2(10, 10));
        // The x of 150 lies beyond the half width of 100, so this press misses both buttons; the
        // press before it finds one disabled and the other hidden. The count therefore stays at 2.
        host.PressAt(new Vector2(150, 0));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void An_overlay_blocker_swallows_presses_meant_for_the_game_below()
    {
        var (host, log) = Buttons();
        var overlay = host.Scene.CreateRoot("overlay");
        // The higher sort order puts the overlay's root above the buttons' root. The blocker has
        // no listener, yet it still ends the search for a target, and hiding the overlay makes the
        // buttons reachable again.
        overlay.sortOrder = 100;
        overlay.size = new Vector2(1920, 1080);
        overlay.AddComponent<PressBlocker>();
        Assert.False(host.TryPress("above"));
        host.PressAt(Vector2.Zero);
        Assert.Empty(log);
        overlay.SetActive(false);
        host.Press("above");
        Assert.Equal(["above"], log);
    }

    [Fact]
    public void A_release_outside_the_button_cancels_the_press()
    {
        var (host, log) = Buttons();
        // The press goes down inside the button and comes up at x 500, outside its half width of
        // 100. The listener needs both ends inside, so nothing is logged.
        host.Scene.PointerDown(Vector2.Zero);
        host.Scene.PointerUp(new Vector2(500, 0));
        Assert.Empty(log);
    }

    [Fact]
    public void Missing_sprites_and_sheets_give_none()
    {
        var lib = new SpriteLibrary();
        lib.AddSheet("ic0", [new Sprite("ic0_0", 8, 8), new Sprite("ic0_1", 8, 8)]);
        Assert.Null(lib.Load("nope"));
        Assert.Empty(lib.LoadAll("ic1"));
        Assert.Equal(["ic0_0", "ic0_1"], lib.LoadAll("ic0").Select(s => s.name));
        // A sheet's pieces can also be loaded by their own names, and that gives the same
        // instance, not an equal copy.
        Assert.Same(lib.LoadAll("ic0")[1], lib.Load("ic0_1"));
    }

    [Fact]
    public void Best_fit_shrinks_a_long_text_into_its_box()
    {
        var o = new SceneObject("t") { size = new Vector2(200, 50) };
        var t = o.AddComponent(new Text { text = "¡BUENA SUERTE!", fontSize = 48 });
        var m = new ApproximateTextMeasurer();
        // Both checks are needed: a smaller size alone does not prove that the text fits, and
        // fitting alone does not prove that it had to shrink.
        Assert.True(t.FittedSize(m) < 48);
        Assert.True(t.FitsBox(m));
    }
}

public class PngTests
{
    [Fact]
    public void A_captured_frame_round_trips_through_png()
    {
        // The rectangle starts at (60, 30) and asks for 10 by 10, but the 64 by 32 frame has only
        // 4 columns and 2 rows left there, so the capture is clipped to 4 by 2.
        var img = new SolidFrameCapture { Width = 64, Height = 32 }.Capture(new PixelRect(60, 30, 10, 10))!;
        Assert.Equal((4, 2), (img.width, img.height));
        var back = Png.Decode(Png.Encode(img))!;
        Assert.Equal(img.pixels, back.pixels);
        // Bytes that are no PNG give null, not an exception.
        Assert.Null(Png.Decode([1, 2, 3]));
    }
}
