using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;

namespace SlotBingo.Presentation;

/// <summary>
/// The four help pages and the spin speed. Page 1 carries the pay values, written from the pay table at
/// start (page 2 explains the jackpot and the bonus instead of showing the same table again); page 3 holds the speed (0 to 9, 5 until the player sets it), which the spin sequence reads at
/// the start of every spin. The player's speed is kept under a desktop key of its own, never beside the
/// game's stored state, so an older game reading the same store is not disturbed.
/// </summary>
public sealed class HelpCtrl : Component
{
    public const int PageCount = 4;
    public const int DefaultSpeed = 5;
    // Column layout of the pay values: texts 0 to 11 and 12 to 26, three per icon.
    const float FirstColumnStep = 65.5f;
    const float SecondColumnStep = 52f;

    /// <summary>Where each icon's three values go, as (first text, icon). Icon 9, the safe, pays nothing on a line.</summary>
    public static readonly (int pos, int icon)[] ValuePlaces =
        { (0, 0), (12, 1), (3, 2), (6, 4), (9, 6), (15, 3), (18, 5), (21, 7), (24, 8) };

    public AudioCtrl? audioCtrl;
    /// <summary>The holder of the pay value texts, shown on the pay pages.</summary>
    public SceneObject helpValues = null!;
    /// <summary>The 27 pay value texts, set by the builder: three per icon, at <see cref="ValuePlaces"/>.</summary>
    public Text?[] valueList = Array.Empty<Text?>();
    public SceneObject[] helpPages = new SceneObject[PageCount];
    public Image pageImage = null!;
    public Image speedImage = null!;
    public Sprite?[] pages = new Sprite?[PageCount];
    /// <summary>The speed pictures by speed value, the sheet "change_speed".</summary>
    public Sprite[] speedList = Array.Empty<Sprite>();

    /// <summary>The tables played, whose pays the pages show; set before the screen starts.</summary>
    public SlotModel model = SlotModel.Shipped;
    int page;
    int speed = DefaultSpeed;
    bool speedRead;
    bool pageDrawn;

    public override void Start()
    {
        helpValues.SetActive(false);
        speedList = scene.Sprites.LoadAll("change_speed");
        speedImage.gameObject.SetActive(false);

        float y0 = valueList[0]!.gameObject.localPosition.Y;
        float y12 = valueList[12]!.gameObject.localPosition.Y;
        for (int i = 0; i < 27; i++)
        {
            var o = valueList[i]!.gameObject;
            o.localPosition.Y = i < 12 ? y0 - FirstColumnStep * i : y12 - SecondColumnStep * (i - 12);
        }

        foreach (var (pos, icon) in ValuePlaces) SetValues(pos, icon);
        ShowSpeed();
        foreach (var p in helpPages) p.SetActive(false);
        // The menu opens the pages before the help screen's first shown frame, which is when this runs:
        // draw the page it opened again rather than leave it hidden.
        if (pageDrawn) UpdatePage();
    }

    /// <summary>Back to the first page; the menu calls it each time it opens the help screen.</summary>
    public void Init()
    {
        page = 0;
        UpdatePage();
    }

    public void UpdatePage()
    {
        pageDrawn = true;
        int shown = page % PageCount;
        pageImage.sprite = pages[shown];
        helpValues.SetActive(page == 1);
        foreach (var p in helpPages) p.SetActive(false);
        helpPages[shown].SetActive(true);
        speedImage.gameObject.SetActive(page == 3);
    }

    /// <summary>The next page; on the last page it does nothing (the menu then leaves the help screen).</summary>
    public void NextPage()
    {
        if (page >= PageCount - 1) return;
        page++;
        UpdatePage();
    }

    public bool IsFinalPage() => page > 2;

    /// <summary>The speed button: one step up, from 9 back to 0.</summary>
    public void OnClickSpeed()
    {
        audioCtrl?.PlayClip(audioCtrl.sndBtnBet);
        SetSpeed((GetSpeed() + 1) % 10);
    }

    /// <summary>The spin speed, read from the player's settings the first time it is asked for: a spin may
    /// come before the help screen was ever shown.</summary>
    public int GetSpeed()
    {
        if (!speedRead)
        {
            speedRead = true;
            // A value out of range (an edited file) is the default, said in the log.
            speed = Store()?.ReadChoice(StoredKeys.SpinSpeed, 10, DefaultSpeed) ?? DefaultSpeed;
        }
        return speed;
    }

    /// <summary>Sets the speed (0 to 9; anything else is ignored), shows it and keeps it for the next start.</summary>
    public void SetSpeed(int value)
    {
        if (value is < 0 or > 9) return;
        speedRead = true;
        speed = value;
        Log.Debug("speed " + speed);
        ShowSpeed();
        if (Store() is { } store)
        {
            store.SetInt(StoredKeys.SpinSpeed, speed);
            store.Save();
        }
    }

    IPreferences? Store() => gameObject?.scene?.Services.Get<IPreferences>();

    /// <summary>Writes the pays for five, four and three of <paramref name="icon"/> into texts pos to pos + 2.</summary>
    public void SetValues(int pos, int icon)
    {
        for (int k = 0; k < 3; k++)
        {
            var t = valueList[pos + k];
            if (t != null) t.text = model.Pay(icon * 3 + k).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // A missing speed sheet leaves the picture empty.
    void ShowSpeed()
    {
        int shown = GetSpeed();
        speedImage.sprite = shown < speedList.Length ? speedList[shown] : null;
    }
}
