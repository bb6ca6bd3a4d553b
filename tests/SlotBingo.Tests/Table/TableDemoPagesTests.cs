/*
 * Runs each demo page in a headless host and checks the state its components reach after simulated
 * time. Run builds the page under a fresh root and advances the host, so assertions see the page
 * mid-script; tests that need more time or button presses carry on with the returned host. The
 * last test instead compares DemoCommand.FindPages with the page types found by reflection.
 */
using SlotBingo.Demo;
using SlotBingo.Host;
using SlotBingo.Table;

namespace SlotBingo.Tests.Table;

public class TableDemoPagesTests
{
    static (HeadlessHost host, SceneObject root) Run(IDemoPage page, double seconds)
    {
        var host = new HeadlessHost();
        // Set before Build, so sprites can already be looked up by name while the page creates its
        // components.
        host.Scene.Sprites = TableSprites.All();
        var root = host.Scene.CreateRoot("page");
        page.Build(host.Scene, root);
        host.Seconds(seconds, 0.125f);
        return (host, root);
    }

    [Fact]
    public void Ball_page_lines_the_balls_up_in_their_queue_and_starts_again()
    {
        var (host, root) = Run(new TableBallTrackDemoPage(), 8);
        var balls = root.Find("ballHolder")!.Children.Select(c => c.GetComponent<BingoBall>()!).ToArray();
        Assert.All(balls, b => Assert.Equal(b.distanceEnd, b.position));
        Assert.All(balls, b => Assert.NotNull(b.image.sprite));
        host.Seconds(3, 0.125f);
        // Three more seconds must take at least one ball off its end position or its track, which
        // shows that the script loops.
        Assert.Contains(balls, b => b.position < b.distanceEnd || b.bingoTrack == null);
    }

    [Fact]
    public void Card_page_marks_the_card_and_shows_the_won_patterns()
    {
        var (_, root) = Run(new TableCardDemoPage(), 16);
        var mini = root.Find("miniCtrl")!.GetComponent<MiniCtrl>()!;
        Assert.NotNull(mini.bingoData);
        Assert.Contains(mini.lineLayers, l => l.gameObject.activeSelf);
    }

    [Fact]
    public void Line_page_and_help_page_run_their_scripts()
    {
        var (_, lineRoot) = Run(new TableLinesDemoPage(), 20);
        Assert.NotNull(lineRoot.Find("lineCtrl")!.GetComponent<LineCtrl>());

        var (host, helpRoot) = Run(new HelpPagesDemoPage(), 1);
        var help = helpRoot.Find("helpCtrl")!.GetComponent<SlotBingo.Presentation.HelpCtrl>()!;
        Assert.True(host.IsShown("helpPage0"));
        // Three presses go from page 0 to page 3, the last; the later fourth press wraps to page
        // 0.
        for (int p = 0; p < 3; p++) host.Press("helpNext");
        Assert.True(help.IsFinalPage());
        host.Press("speedButton");
        Assert.Equal(6, help.GetSpeed());
        host.Press("helpNext");
        Assert.True(host.IsShown("helpPage0"));
    }

    [Fact]
    public void Demo_lists_every_page_of_the_assembly_once_in_order()
    {
        var pageTypes = typeof(IDemoPage).Assembly.GetTypes()
            .Where(t => typeof(IDemoPage).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        var pages = DemoCommand.FindPages();
        // Both sides are sorted by type name, so only membership counts here; a page listed twice
        // would make the sequences differ.
        Assert.Equal(pageTypes, pages.Select(p => p.GetType()).OrderBy(t => t.FullName, StringComparer.Ordinal));
        Assert.Equal(pages.OrderBy(p => p.Order).Select(p => p.Title), pages.Select(p => p.Title));
    }
}
