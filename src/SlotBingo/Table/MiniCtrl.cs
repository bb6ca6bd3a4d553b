using System.Globalization;
using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Rules;

namespace SlotBingo.Table;

/// <summary>
/// The card panel: the fifteen cells with their marks and blinking good cells, the cover shown when fewer
/// than twenty lines are bet, one overlay per completed pattern, the five card prizes (value and marker) and
/// the card prize text. It only shows what the card evaluation says; the game screen calls it after each ball.
/// Position p of the five card prizes belongs to prize level 5 - p.
/// </summary>
public sealed class MiniCtrl : Component
{
    const float BlinkPeriod = 0.5f;
    static readonly string[] animePrefix = { "01/anima", "02/ani_contorno_", "03/ani_h_", "04/ani_linha_dupla_", "05/ani_linha_" };

    public SceneObject cardBack = null!;
    public Sprite? miniMark;
    /// <summary>Overlays laid over the card; how many there are bounds the patterns shown at once.</summary>
    public Image[] lineLayers = Array.Empty<Image>();
    public Image cardAnime = null!;
    /// <summary>The fifteen cells by card cell, set by the builder.</summary>
    public CardNumber[] cardNumbers = new CardNumber[15];
    /// <summary>The value texts by position, set by the builder.</summary>
    public Text[] miniValue = new Text[5];
    /// <summary>The markers by position, set by the builder.</summary>
    public Image[] miniCard = new Image[5];
    /// <summary>0 off, 1 one ball short (blinking), 2 won (steady).</summary>
    public byte[] miniState = new byte[5];
    /// <summary>[p, 0] and [p, 1] blink frames, [p, 2] the won sprite.</summary>
    public Sprite?[,] miniSprite = new Sprite?[5, 3];
    public int change;
    public float timerMini;
    public float timerGood;
    public Text cardPrize = null!;
    /// <summary>Shown in the prize's place while no card prize is shown, so its plate never stands empty; may be unset.</summary>
    public SceneObject? cardPrizeHint;
    public int[] valueList = { 1000, 500, 300, 200, 50 };
    public BingoData? bingoData;
    public bool goodOn;
    public bool forceUpdateCard;
    /// <summary>Overlay of each pattern, by its row in the pattern table.</summary>
    public Sprite?[] cardLine = new Sprite?[9];
    public Sprite?[,] winAnime = new Sprite?[5, 41];
    public int[] winAnimeSize = { 41, 11, 11, 11, 11 };

    /// <summary>Binds the panel and loads its sprites; the game screen calls it once, before anything else.</summary>
    public void Init()
    {
        LoadMini();
        for (int p = 0; p < 5; p++)
        {
            miniState[p] = 0;
            miniCard[p].gameObject.SetActive(false);
        }
        foreach (var layer in lineLayers) layer.gameObject.SetActive(false);
        cardAnime.gameObject.SetActive(false);
    }

    public void LoadMini()
    {
        var sprites = scene.Sprites;
        for (int p = 0; p < 5; p++)
        {
            string nn = (5 - p).ToString("00", CultureInfo.InvariantCulture);
            var sheet = sprites.LoadAll("m" + nn + "a");
            miniSprite[p, 0] = sheet.Length > 0 ? sheet[0] : null;
            miniSprite[p, 1] = sheet.Length > 1 ? sheet[1] : null;
            miniSprite[p, 2] = sprites.Load("m" + nn + "b");
        }
        for (int j = 0; j < 9; j++)
            cardLine[j] = sprites.Load("cl" + (j + 1).ToString("00", CultureInfo.InvariantCulture));
        for (int r = 0; r < 5; r++)
            for (int f = 0; f < winAnimeSize[r]; f++)
                winAnime[r, f] = sprites.Load(animePrefix[r] + f.ToString(r == 0 ? "00" : "0", CultureInfo.InvariantCulture));
    }

    /// <summary>A fresh, unmarked card; the blinking stops until the next evaluation.</summary>
    public void ResetCard(Slot slot)
    {
        bingoData = null;
        for (int i = 0; i < 15 && i < cardNumbers.Length; i++)
        {
            var cell = cardNumbers[i];
            if (cell == null) continue;
            cell.text.text = slot.data.cardNum[i].ToString("00", Numbers.Culture);
            cell.text.color = Rgba.Black;
            cell.image.sprite = null;
            cell.image.color = Rgba.White;
        }
        // The bonus that brings the balls needs all twenty lines.
        cardBack.SetActive(slot.data.lines != 20);
        SetCardPrize(0);
        foreach (var m in miniCard) m?.gameObject.SetActive(false);
        foreach (var layer in lineLayers) layer.gameObject.SetActive(false);
        cardAnime.gameObject.SetActive(false);
    }

    /// <param name="bet">Credits per line.</param>
    public void UpdateValues(int bet)
    {
        for (int p = 0; p < 5; p++)
            miniValue[p].text = Numbers.Plain(bet * valueList[p]);
    }

    /// <summary>Shows the evaluation after a ball: markers now, cells on the next frame.</summary>
    public void UpdateCard(BingoData data)
    {
        bingoData = data;
        forceUpdateCard = true;
        for (int p = 4; p >= 0; p--)
        {
            int bit = 1 << (4 - p);
            setState(p, 0);
            // A won level stays steady even when another pattern of it is one ball short.
            if ((data.maskPrizeId & bit) != 0) setState(p, 2);
            else if ((data.maskGoodId & bit) != 0) setState(p, 1);
        }
        // Overlays are only ever shown here; one from an earlier ball of the hand stays until ResetCard.
        int n = 0;
        for (int j = 0; j < 9 && n < lineLayers.Length; j++)
        {
            if ((data.maskPrizeIdx & (1 << j)) == 0) continue;
            lineLayers[n].sprite = cardLine[j];
            lineLayers[n].gameObject.SetActive(true);
            n++;
        }
    }

    /// <summary>Draws the cells of <paramref name="data"/> in blink phase <paramref name="on"/>.</summary>
    public void UpdateCard(BingoData? data, bool on)
    {
        if (data == null) return;
        for (int i = 0; i < 15 && i < cardNumbers.Length; i++)
        {
            var cell = cardNumbers[i];
            if (cell == null) continue;
            int bit = 1 << i;
            if ((data.maskGood & bit) != 0)
            {
                cell.image.sprite = null;
                cell.image.color = on ? Rgba.Red : Rgba.White;
                cell.text.color = on ? Rgba.White : Rgba.Black;
            }
            else if ((data.maskMark & bit) != 0)
            {
                cell.image.sprite = miniMark;
                cell.image.color = Rgba.White;
                cell.text.color = Rgba.Black;
            }
        }
    }

    /// <param name="value">Credits; 0 empties the text.</param>
    public void SetCardPrize(int value)
    {
        cardPrize.text = value == 0 ? "" : Numbers.Plain(value);
        cardPrizeHint?.SetActive(value == 0);
    }

    /// <summary>Sets one marker: 0 hidden, 1 blinking, 2 won. Positions outside 0 to 4 change nothing.</summary>
    public void setState(int pos, int state)
    {
        if (pos < 0 || pos > 4) return;
        miniState[pos] = (byte)state;
        var marker = miniCard[pos];
        marker.gameObject.SetActive(state > 0);
        if (state == 2) marker.sprite = miniSprite[pos, 2];
        else if (state == 1) marker.sprite = miniSprite[pos, change];
        timerMini = 0;
    }

    public Sprite?[,] GetWinAnime() => winAnime;

    /// <summary>Frames of the win animation at panel position <paramref name="id"/>; 0 outside 0 to 4.</summary>
    public int GetWinAnimeSize(int id) => id >= 0 && id <= 4 ? winAnimeSize[id] : 0;

    public override void Update(float dt)
    {
        // With reduced flashing the markers and the good cells stay lit instead of blinking.
        bool steady = scene.Services.Get<Presentation.IDisplayComfort>()?.ReducedFlashing == true;
        timerMini += dt;
        if (timerMini > BlinkPeriod)
        {
            change = steady ? 0 : (change + 1) % 2;
            timerMini = 0;
            for (int p = 0; p < 5; p++)
                if (miniState[p] == 1 && miniCard[p] != null) miniCard[p].sprite = miniSprite[p, change];
        }

        if (bingoData == null) return;

        timerGood += dt;
        if (timerGood > BlinkPeriod)
        {
            timerGood = 0;
            // A new evaluation is drawn in the current phase and starts a fresh period.
            if (!forceUpdateCard) goodOn = steady || !goodOn;
        }
        else
        {
            if (!forceUpdateCard) return;
            timerGood = 0;
        }
        UpdateCard(bingoData, goodOn);
        forceUpdateCard = false;
    }
}
