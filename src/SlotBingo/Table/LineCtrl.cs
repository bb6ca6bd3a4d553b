using SlotBingo.Art;
using SlotBingo.Host;

namespace SlotBingo.Table;

/// <summary>
/// The twenty line icons beside the reels and the twenty line drawings over them (polylines the window draws as
/// geometry, so no picture the size of the reels is held or drawn for them). A change of the lines in
/// play flashes the drawings of the lines in play for 2.5 s while each icon steps, 0.1 s a frame, between its
/// in-play look (frame 3, its own sprite) and its out-of-play look (frame 0). While a spin pays, the game
/// screen shows the winning lines through <see cref="SetMask"/>. Line i is pay line i + 1 and bit i of a mask.
/// </summary>
public sealed class LineCtrl : Component
{
    const int LineCount = 20;
    const byte InPlay = 3;
    const float StepPeriod = 0.1f;
    const float ShowLinesTime = 2.5f;

    /// <summary>The icon's intermediate frames 0, 1, 2; frame 0 is the out-of-play look.</summary>
    public Sprite?[] spriteOpen = new Sprite?[3];
    /// <summary>The icons beside the reels, line i at i, set by the builder.</summary>
    public Image[] betIcon = new Image[LineCount];
    /// <summary>Each icon's own sprite from the scene: its in-play look.</summary>
    public Sprite?[] betSprite = new Sprite?[LineCount];
    /// <summary>Each drawing's own look from the scene: the winning-line look.</summary>
    public PolylineStyle?[] line1Sprite = new PolylineStyle?[LineCount];
    /// <summary>The in-play look shown after a change of lines.</summary>
    public PolylineStyle?[] line2Sprite = new PolylineStyle?[LineCount];
    /// <summary>The drawings over the reels, line i at i, set by the builder.</summary>
    public Polyline[] lineList = new Polyline[LineCount];
    public byte[] iconMove = new byte[LineCount];
    public byte[] iconState = new byte[LineCount];
    public float timer;
    /// <summary>Seconds until every drawing is hidden; 0 when no hide is pending.</summary>
    public float hideLinesTime;
    public bool hasChange;

    public override void Start()
    {
        GetBetIcons();
        GetLines();
    }

    /// <summary>Binds the icons; all lines start in play, as the game starts with twenty.</summary>
    public void GetBetIcons()
    {
        for (int i = 0; i < LineCount; i++)
        {
            iconState[i] = iconMove[i] = InPlay;
            betSprite[i] = betIcon[i].sprite;
        }
    }

    public void GetLines()
    {
        for (int i = 0; i < LineCount; i++)
        {
            line1Sprite[i] = lineList[i].style;
            line2Sprite[i] = LineArt.InPlay(i);
            lineList[i].gameObject.SetActive(false);
        }
    }

    /// <param name="bet">The number of lines in play, 1 to 20 in play; more counts as 20.</param>
    public void SetBet(int bet)
    {
        LightAll();
        for (int i = 0; i < LineCount; i++)
        {
            if (i < bet)
            {
                iconState[i] = InPlay;
                lineList[i].style = line2Sprite[i];
                lineList[i].gameObject.SetActive(true);
            }
            else
                // The drawing of a line leaving play is left as it is until the hide.
                iconState[i] = 0;
        }
        hasChange = true;
        timer += 100; // the first step happens on the next frame
        hideLinesTime = ShowLinesTime;
    }

    /// <summary>Shows the drawings of the lines in <paramref name="mask"/> in their winning look and hides the rest.</summary>
    public void SetMask(int mask)
    {
        for (int i = 0; i < LineCount; i++)
        {
            bool on = (mask & (1 << i)) != 0;
            if (on) lineList[i].style = line1Sprite[i];
            lineList[i].gameObject.SetActive(on);
        }
    }

    /// <summary>Hides every drawing and cancels a pending hide.</summary>
    public void HideAllLines()
    {
        foreach (var l in lineList) l?.gameObject.SetActive(false);
        hideLinesTime = 0;
        LightAll();
    }

    /// <summary>The lines of the hand just won stay drawn and their numbers lit (the others dimmed) until the next
    /// press shows the lines in play or hides them.</summary>
    public void ShowWon(int mask)
    {
        SetMask(mask);
        hideLinesTime = 0;
        for (int i = 0; i < LineCount; i++)
            if (betIcon[i] != null) betIcon[i].color = (mask & (1 << i)) != 0 ? Rgba.White : Rgba.White.WithAlpha(DimNumber);
        wonShown = mask != 0;
        wonAt = scene.time;
    }

    // How much of a number not won shows beside the won ones.
    const float DimNumber = 0.35f;
    bool wonShown;
    double wonAt;

    void LightAll()
    {
        if (!wonShown) return;
        wonShown = false;
        foreach (var icon in betIcon) if (icon != null) icon.color = Rgba.White;
    }

    public override void Update(float dt)
    {
        timer += dt;
        if (timer > StepPeriod)
        {
            if (hasChange)
            {
                hasChange = false;
                for (int i = 0; i < LineCount; i++)
                {
                    if (iconMove[i] == iconState[i]) continue;
                    // One frame per step, reversing from wherever the icon is when its target changes.
                    iconMove[i] = (byte)(iconMove[i] < iconState[i] ? iconMove[i] + 1 : iconMove[i] - 1);
                    betIcon[i].sprite = FrameSprite(i, iconMove[i]);
                    hasChange = true;
                }
            }
            timer = 0;
        }

        if (hideLinesTime > 0 && (hideLinesTime -= dt) <= 0)
            HideAllLines();
        // The won lines go with the player's next press or key, whatever it does.
        if (wonShown && scene.time - scene.SecondsSinceInput > wonAt)
            HideAllLines();
    }

    Sprite? FrameSprite(int icon, int frame) =>
        frame == InPlay ? betSprite[icon] : frame < spriteOpen.Length ? spriteOpen[frame] : null;
}
