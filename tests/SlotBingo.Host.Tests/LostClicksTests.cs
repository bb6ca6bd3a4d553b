using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public sealed class LostClicksTests
{
    // Each frame: the window's presses, the device's presses, and "down" or "up" for the device's button now;
    // then the clicks made at each frame.
    public static TheoryData<string, string> Frames => new()
    {
        // press and release between two frames: the window saw nothing, the click is made once the button rested a frame
        { "0 1 up | 0 0 up | 0 0 up | 0 0 up", "0 0 1 0" },
        // the window saw the same press: nothing more
        { "1 1 up | 0 0 up | 0 0 up", "0 0 0" },
        // the window reported the press a frame after the device counted it
        { "0 1 up | 1 0 up | 0 0 up", "0 0 0" },
        // a slow click, held over three frames
        { "0 1 down | 1 0 down | 0 0 down | 0 0 up | 0 0 up | 0 0 up", "0 0 0 0 0 0" },
        // a double click inside one frame
        { "0 2 up | 0 0 up | 0 0 up", "0 0 2" },
        // a slow click, then a quick one the window missed
        { "1 1 down | 0 0 up | 0 1 up | 0 0 up | 0 0 up", "0 0 0 0 1" },
        // no device count at all (no display server's help): the window's presses are all there is
        { "1 0 up | 0 0 up | 1 0 up | 0 0 up", "0 0 0 0" },
    };

    [Theory, MemberData(nameof(Frames))]
    public void A_click_between_two_frames_is_made_once_and_a_seen_one_never_twice(string frames, string clicks)
    {
        var lost = new LostClicks();
        var made = frames.Split('|').Select(f => f.Trim().Split(' ')).Select(f => lost.Next(int.Parse(f[0]), int.Parse(f[1]), f[2] == "down"));
        Assert.Equal(clicks, string.Join(" ", made));
    }
}
