using SlotBingo.Host;

namespace SlotBingo.Host.Tests;

public class NearestNameTests
{
    static readonly string[] Known = ["adFillRate", "adFillMode", "adLoadDelaySeconds", "APP_STORE_LINK", "Space", "Enter", "Escape"];

    [Theory]
    [InlineData("adFillrate", "adFillRate")]          // case only
    [InlineData("adFilRate", "adFillRate")]           // a letter dropped
    [InlineData("adFillMdoe", "adFillMode")]          // two letters swapped
    [InlineData("adLoadDelaySecond", "adLoadDelaySeconds")]
    [InlineData("Spcae", "Space")]
    [InlineData("Esc", null)]                         // too far from Escape to be a slip
    [InlineData("colourScheme", null)]
    [InlineData("", null)]
    public void The_nearest_known_name_is_suggested_only_when_near(string typed, string? suggested) =>
        Assert.Equal(suggested, NearestName.Find(typed, Known));
}
