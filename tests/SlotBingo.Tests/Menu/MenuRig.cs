using System.Text.Json;
using SlotBingo.Composition;
using SlotBingo.Host;
using SlotBingo.Menu;
using SlotBingo.Platform;

namespace SlotBingo.Tests.Menu;

/// <summary>What the menu's tests read off a <see cref="GameRig"/>: which screen is up, the sounds, the events, the log.</summary>
static class MenuRig
{
    public static readonly string[] Screens = [MenuScene.ScreenName, MainScene.GameScreenName, MainScene.HelpScreenName, MoreCreditsScene.ScreenName];

    /// <summary>The game opened on the menu, as a player opens it, with the analytics service (started by the
    /// menu on a worker thread) ready, so that every press after this records its events.</summary>
    public static GameRig Start(uint? credit = null, string lang = "en", bool adsReady = false, AdFillMode ads = AdFillMode.Normal)
    {
        var rig = GameRig.Start(credit: credit, lang: lang, adsReady: adsReady, ads: ads, screen: StartScreen.Menu);
        Assert.True(SpinWait.SpinUntil(() => rig.Analytics.initialized, TimeSpan.FromSeconds(10)), "analytics never became ready");
        // The start event is written by the worker that completes the start, after the flag.
        var path = rig.Analytics.Analytics!.EventsPath;
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path) && File.ReadAllText(path).Contains("app_init"), TimeSpan.FromSeconds(10)), "no start event");
        return rig;
    }

    public static MainCtrl MainCtrl(this GameRig rig) => rig.Parts.mainCtrl;

    /// <summary>The one screen shown; fails unless exactly one of the four is.</summary>
    public static string Screen(this GameRig rig) => Assert.Single(Screens, rig.Shown);

    public static int Clicks(this GameRig rig) => rig.Host.Audio.events.Count(e => e == "play sndMenuButton");

    public static int Cues(this GameRig rig, string cue) => rig.Host.Audio.events.Count(e => e == "play " + cue);

    /// <summary>The "event_name" (or other single parameter) of every analytics event recorded so far.</summary>
    public static List<string> Events(this GameRig rig)
    {
        return File.ReadAllLines(rig.Analytics.Analytics!.EventsPath)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").EnumerateObject().Single().Value.GetString()!)
            .ToList();
    }

    /// <summary>Collects the debug log while alive.</summary>
    public sealed class LogLines : IDisposable
    {
        readonly List<string> lines = new();
        readonly IDisposable capture;

        public LogLines() => capture = Log.Capture(l => { lock (lines) lines.Add(l); });

        public List<string> Lines
        {
            get { lock (lines) return lines.ToList(); }
        }

        public void Dispose() => capture.Dispose();
    }
}
