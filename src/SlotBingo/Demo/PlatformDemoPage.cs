/*
 * Puts seven buttons on the left of a page and two text areas on the right that report what the
 * buttons caused. Build creates the objects and hands the PlatformDemo component its text
 * references; the component's methods are the button handlers. Its Start fetches the device and
 * sets up the advertisement and analytics services, which the handlers and the display then use
 * through the scene. Update rewrites both text areas from the services' current state and from a
 * few counters kept here, so handlers need not refresh the display.
 */
using System.Globalization;
using System.Text;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Platform.Ads;

namespace SlotBingo.Demo;

/// <summary>
/// The platform services at work: buttons that show each advertisement format in the window, record an
/// analytics event and share a screenshot, with what each one did shown beside them (readiness, the
/// advertisement manager's trace, the events file, the share file).
/// </summary>
public sealed class PlatformDemoPage : IDemoPage
{
    public string Title => "Platform: ads, events, sharing";
    public int Order => 300;

    public void Build(Scene scene, SceneObject root)
    {
        // Created before the button table, whose entries are methods bound to this instance. Its
        // text fields are filled in by the rest of Build and must be set before the first Update
        // writes to them.
        var demo = root.AddComponent(new PlatformDemo());
        demo.trace = root.AddChild("platform_trace_store").AddComponent(new Text());
        // The store is a hidden text used as a buffer: the advertisement manager gets it as its
        // trace output, and Update copies the tail into the visible one.
        root.Find("platform_trace_store")!.SetActive(false);

        (string name, string label, Action press)[] buttons =
        [
            ("platform_banner", "BANNER ON / OFF", demo.ToggleBanner),
            ("platform_interstitial", "INTERSTITIAL", demo.Interstitial),
            ("platform_video", "REWARDED VIDEO", demo.Video),
            ("platform_inters_rewarded", "REWARDED INTERSTITIAL", demo.IntersRewarded),
            ("platform_app_open", "APP OPEN (RETURN TO GAME)", demo.AppOpen),
            ("platform_event", "RECORD AN EVENT", demo.RecordEvent),
            ("platform_share", "SHARE A SCREENSHOT", demo.Share),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows are 112 apart and 96 high, leaving gaps of 16; the seven run from 360 down to
            // -312.
            var b = root.AddChild(buttons[i].name, -560, 360 - 112 * i, 640, 96);
            b.AddComponent(new Panel { color = Rgba.FromBytes(40, 60, 140), cornerRadius = 20, outlineColor = Rgba.FromBytes(255, 196, 40), outlineWidth = 3 });
            b.AddComponent<Button>().AddListener(buttons[i].press);
            b.AddChild(buttons[i].name + "_label", 0, 0, 600, 70).AddComponent(new Text { text = buttons[i].label, fontSize = 38, bold = true });
        }

        demo.status = root.AddChild("platform_status", 380, 120, 1060, 560).AddComponent(new Text
        {
            fontSize = 30, alignment = TextAlign.TopLeft, color = Rgba.FromBytes(225, 232, 255),
        });
        demo.traceShown = root.AddChild("platform_trace", 380, -260, 1060, 190).AddComponent(new Text
        {
            fontSize = 24, alignment = TextAlign.TopLeft, color = Rgba.FromBytes(160, 220, 160),
        });
    }

    /// <summary>The page's buttons and its status display.</summary>
    sealed class PlatformDemo : Component
    {
        /// <summary>
        /// Set in Start and read by Share's result handler and by Update, so neither may run before
        /// Start.
        /// </summary>
        public IDevice device = null!;
        public Text trace = null!, status = null!, traceShown = null!;
        /// <summary>
        /// Both rewarded formats add to the one rewards count.
        /// </summary>
        int rewards, events;
        string lastShare = "none yet";

        public override void Start()
        {
            // The window registers its device when it opens, which can be after the page was built.
            device = scene.Services.Get<IDevice>() ?? new DesktopDevice(GamePaths.Resolve());
            // A scene builder (or a test) may have wired the services already.
            scene.Ads().debugAds2 = trace;
            // The trace text is attached first, so it is in place when the manager starts.
            scene.Ads().Init();
            if (!scene.Analytics().initialized)
                scene.Analytics().Initialize(() =>
                {
                    Log.Debug("Firebase Initialized callback");
                    scene.Analytics().General.AddAppInit();
                    Log.Debug("FireBase ON");
                });
            StartCoroutine(BannerOnlyWhileShown());
        }

        // Sequences run while the page is hidden: the banner leaves with the page.
        IEnumerator<Wait> BannerOnlyWhileShown()
        {
            while (true)
            {
                // Gives up the frame on every pass; without this the endless loop would never
                // return control.
                yield return Wait.NextFrame;
                if (!gameObject.activeInHierarchy && scene.Ads().IsBannerShown()) scene.Ads().HideBanner();
            }
        }

        public void ToggleBanner()
        {
            // The manager is asked for the state and no flag is kept here, so the toggle stays
            // right after the sequence above has hidden the banner.
            if (scene.Ads().IsBannerShown()) scene.Ads().HideBanner();
            else scene.Ads().ShowBanner();
        }

        public void Interstitial() => scene.Ads().ShowInterstitial(true);

        public void Video()
        {
            if (!scene.Ads().HasVideoRewarded()) scene.Ads().RequestRewarded();
            // The callback's flag says whether the reward was earned; false leaves the count
            // alone.
            scene.Ads().ShowVideoReward(r => { if (r) rewards++; });
        }

        public void IntersRewarded()
        {
            // The manager loads the next one only after an earned reward; the demo asks again itself.
            if (!scene.Ads().HasInterstitialRewarded()) scene.Ads().RequestIntersRewarded();
            else scene.Ads().ShowInterstitialRewarded(r => { if (r) rewards++; });
        }

        public void AppOpen()
        {
            // Plays out leaving the game and coming back, in that order, since the return is what
            // an app-open advertisement answers. With no SDK present both calls are skipped.
            scene.Ads().Sdk?.NotifyAppState(AppState.Background);
            scene.Ads().Sdk?.NotifyAppState(AppState.Foreground);
        }

        public void RecordEvent()
        {
            scene.Analytics().Games.AddSpinCount("varlo");
            // Counts presses on this page, not what the events file holds.
            events++;
        }

        public void Share() => SocialShare.ShareScreen(scene, new SocialShareOptions
        {
            // A review page may stand in a scene with no platform settings: it links to the default store page then.
            link = (scene.Services.Get<PlatformSettings>() ?? new PlatformSettings()).APP_STORE_LINK,
            OnResult = code => lastShare = code == 0
                ? "0, written to " + Path.Combine(device.TemporaryCacheFolder, SocialShare.FileName)
                : code.ToString(CultureInfo.InvariantCulture) + ", not written",
        });

        public override void Update(float dt)
        {
            // Time left until an app-open advertisement may be shown: a limit 30 ahead of the
            // clock displays "in 30 s", while zero or less leaves the time out.
            var wait = scene.Ads().waitToShowAppOpen - device.UnixTime;
            var sb = new StringBuilder();
            sb.Append("interstitial: ").Append(scene.Ads().HasInterstitial() ? "ready" : "loading / none").Append('\n');
            sb.Append("rewarded video: ").Append(scene.Ads().HasVideoRewarded() ? "ready" : "loading / none").Append('\n');
            sb.Append("rewarded interstitial: ").Append(scene.Ads().HasInterstitialRewarded() ? "ready" : "none (press to load)").Append('\n');
            sb.Append("app open: ").Append(scene.Ads().HasAppOpenAd() ? "ready" : "loading / none")
              .Append(wait > 0 ? $", shown on a return in {wait} s" : ", shown on a return").Append('\n');
            sb.Append("banner: ").Append(scene.Ads().IsBannerShown() ? "shown" : "hidden").Append('\n');
            sb.Append(CultureInfo.InvariantCulture, $"hands counter: {scene.Ads().handsPlayedSinceInterstitial} of {scene.Ads().GetHandsNeedToInterstitial()}   rewards earned: {rewards}\n");
            sb.Append(CultureInfo.InvariantCulture, $"events recorded here: {events} (analytics {(scene.Analytics().initialized ? "ready" : "starting")})\n");
            sb.Append("events file: ").Append(scene.Analytics().Analytics?.EventsPath ?? "none").Append('\n');
            sb.Append("last share: ").Append(lastShare);
            status.text = sb.ToString();
            // The trailing line break is trimmed so that it does not count as an empty last entry.
            // An empty trace still splits into one empty string, which shows as just "trace: ".
            var lines = trace.text.TrimEnd('\n').Split('\n');
            // Keeps the newest 24 entries on one flowing text: of 30 lines, the last 24 in their
            // order.
            traceShown.text = "trace: " + string.Join(" ", lines.TakeLast(24));
        }
    }
}
