using SlotBingo.Localisation;

namespace SlotBingo.Platform.Ads;

/// <summary>Where a house advertisement's button takes the player.</summary>
public enum HouseGoal { Table, Help, MoreCredits }

/// <summary>
/// What fills a house advertisement: one of the game's own features or tips (never the game itself, which the
/// player is already in), its picture, and a button that goes where it says.
/// </summary>
public sealed record HouseTip(TextId Title, TextId Body, TextId Banner, TextId Button, HouseGoal Goal, string Picture)
{
    /// <summary>Shown by turns, one advertisement after the other.</summary>
    public static readonly IReadOnlyList<HouseTip> All =
    [
        new(TextId.AdTipSafesTitle, TextId.AdTipSafesBody, TextId.AdTipSafesBanner, TextId.AdTipSafesButton, HouseGoal.Help, "ic9_0"),
        new(TextId.AdTipDailyTitle, TextId.AdTipDailyBody, TextId.AdTipDailyBanner, TextId.AdTipDailyButton, HouseGoal.MoreCredits, "credit_pack_2"),
        new(TextId.AdTipStatsTitle, TextId.AdTipStatsBody, TextId.AdTipStatsBanner, TextId.AdTipStatsButton, HouseGoal.Table, "button_stats"),
    ];
}

/// <summary>Takes the player where a house advertisement's button says; the menu registers it in the scene's
/// services. False when the game cannot go there now (a hand still running): the advertisement then only closes.</summary>
public delegate bool HouseGoalHandler(HouseGoal goal);
