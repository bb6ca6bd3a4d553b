using System.Numerics;
using K = SlotBingo.Rules.PreferenceKeys;

namespace SlotBingo.Rules;

// A bonus waiting for its safes outlives the program: its screen, card, ball order, safes and what is opened are
// stored with the credit, so a game that ends before the last safe (a quit, a crash, a power cut) opens it again.
// The stored credit already holds the card (CreditToStore): the resumed bonus pays it into the credit in memory,
// which leaves it out until the last safe, so nothing is paid twice.
public sealed partial class Slot
{
    // Load found no saved game: nothing saved before belongs to this credit.
    bool freshStart;
    // Until Init has read the stored bonus, a save (Load's mending) must not clear it.
    bool bonusKeysRead;

    /// <summary>True when <see cref="Init"/> opened again a bonus that a previous run left waiting for its safes.</summary>
    public bool bonusResumed { get; private set; }

    void SaveBonus()
    {
        var d = data;
        if (isSimulator)
            return;
        if (d.state != SlotState.BONUS1)
        {
            if (!bonusKeysRead)
                return;
            // Stores that never held a bonus keep no key of it.
            if (preferences.GetInt(K.BonusHead, 0) != 0)
                preferences.SetInt(K.BonusHead, 0);
            return;
        }
        var screen = Cells();
        preferences.SetInt(K.BonusScreen1, Pack(screen[..8], 4));
        preferences.SetInt(K.BonusScreen2, Pack(screen[8..15], 4));
        var card = d.cardCells.AsSpan();
        preferences.SetInt(K.BonusCard1, Pack(card[..4], 7));
        preferences.SetInt(K.BonusCard2, Pack(card[4..8], 7));
        preferences.SetInt(K.BonusCard3, Pack(card[8..12], 7));
        preferences.SetInt(K.BonusCard4, Pack(card[12..15], 7));
        Span<byte> order = stackalloc byte[15];
        for (int k = 0; k < 15; k++)
            order[k] = (byte)Array.IndexOf(d.cardCells, d.ballOrder[k]);
        preferences.SetInt(K.BonusOrder1, Pack(order[..8], 4));
        preferences.SetInt(K.BonusOrder2, Pack(order[8..15], 4));
        preferences.SetInt(K.BonusSafes, Pack(d.safeBallCounts, 3));
        preferences.SetInt(K.BonusLinePrize, unchecked((int)d.slotPrize));
        // Last: the head says the other keys are there.
        preferences.SetInt(K.BonusHead, d.handBet | d.bonusOpen << 4);
    }

    static int Pack(ReadOnlySpan<byte> values, int bits)
    {
        uint packed = 0;
        for (int i = 0; i < values.Length; i++)
            packed |= (uint)values[i] << (bits * i);
        return unchecked((int)packed);
    }

    static void Unpack(int packed, Span<byte> into, int bits)
    {
        for (int i = 0; i < into.Length; i++)
            into[i] = (byte)((unchecked((uint)packed) >> (bits * i)) & ((1u << bits) - 1));
    }

    // Opens the stored bonus again, or sets it aside with a warning when its keys do not make a bonus the rules
    // could have dealt; the credit, which already holds its card, is kept either way.
    void ResumeBonus()
    {
        bonusKeysRead = true;
        if (freshStart)
        {
            // A first start: any bonus keys left in the store belong to no credit.
            SaveBonus();
            return;
        }
        int head = preferences.GetInt(K.BonusHead, 0);
        if (head == 0)
            return;
        if (ReadBonus(head) is { } fault)
        {
            warningLog?.Invoke($"saved bonus set aside: {fault}; the credit, which holds its card, is kept");
            // The reels and the card of a refused bonus are not shown: a fresh screen and card, as on any start.
            data.state = SlotState.BET;
            data.bonusOpen = 0;
            data.bingoData = new BingoData();
            data.slotPrize = 0;
            ShuffleSlot();
            ShuffleCard();
            result.Init();
            // As on any start, nothing evaluated yet.
            result.safeRows.AsSpan().Clear();
            preferences.SetInt(K.BonusHead, 0);
            return;
        }
        bonusResumed = true;
    }

    string? ReadBonus(int head)
    {
        var d = data;
        int bet = head & 0xF;
        int opened = (head >> 4) & 0x1F;
        if (bet < 1 || bet > SlotConf.BetMax || (head >> 9) != 0)
            return $"{K.BonusHead} {head} holds no bet from 1 to {SlotConf.BetMax}";

        Span<byte> screen = stackalloc byte[15];
        Unpack(preferences.GetInt(K.BonusScreen1, 0), screen[..8], 4);
        Unpack(preferences.GetInt(K.BonusScreen2, 0), screen[8..15], 4);
        int safeReels = 0;
        for (int c = 0; c < 5; c++)
        {
            int safes = 0;
            for (int row = 0; row < 3; row++)
            {
                byte icon = screen[c * 3 + row];
                if (icon > SlotConf.IconBonus) return $"the screen holds icon {icon}";
                if (icon == SlotConf.IconBonus) safes++;
            }
            if (safes > 1) return $"reel {c + 1} holds {safes} safes";
            if (safes == 1) safeReels |= 1 << c;
        }
        if (BitOperations.PopCount((uint)safeReels) < 4)
            return "the screen holds fewer than four safes";

        var card = new byte[15];
        Unpack(preferences.GetInt(K.BonusCard1, 0), card.AsSpan(0, 4), 7);
        Unpack(preferences.GetInt(K.BonusCard2, 0), card.AsSpan(4, 4), 7);
        Unpack(preferences.GetInt(K.BonusCard3, 0), card.AsSpan(8, 4), 7);
        Unpack(preferences.GetInt(K.BonusCard4, 0), card.AsSpan(12, 3), 7);
        var cardInts = new int[15];
        for (int j = 0; j < 15; j++) cardInts[j] = card[j];
        if (HandReplay.CardFault(cardInts) is { } cardFault)
            return cardFault;

        Span<byte> order = stackalloc byte[15];
        Unpack(preferences.GetInt(K.BonusOrder1, 0), order[..8], 4);
        Unpack(preferences.GetInt(K.BonusOrder2, 0), order[8..15], 4);
        int seen = 0;
        foreach (byte cell in order)
            seen |= cell < 15 ? 1 << cell : 1 << 15;
        if (seen != 0x7FFF)
            return "the ball order is not the card's fifteen numbers";

        Span<byte> safeBalls = stackalloc byte[5];
        Unpack(preferences.GetInt(K.BonusSafes, 0), safeBalls, 3);
        int total = 0, drawn = 0;
        for (int c = 0; c < 5; c++)
        {
            bool safe = (safeReels & (1 << c)) != 0;
            if (safe ? safeBalls[c] < 2 || safeBalls[c] > 5 : safeBalls[c] != 0)
                return $"the safe of reel {c + 1} holds {safeBalls[c]} balls";
            total += safeBalls[c];
            if ((opened & (1 << c)) != 0) drawn += safeBalls[c];
        }
        if (total > 15)
            return $"the safes hold {total} balls, more than the card's 15";
        if ((opened & ~safeReels) != 0 || opened == safeReels)
            return "the safes opened are not some of the screen's safes";

        uint linePrize = unchecked((uint)preferences.GetInt(K.BonusLinePrize, 0));

        // All checked but what needs the rules' own evaluation: lay the bonus out, then check that.
        screen.CopyTo(Cells());
        card.CopyTo(d.cardCells, 0);
        for (int k = 0; k < 15; k++)
            d.ballOrder[k] = card[order[k]];
        safeBalls.CopyTo(d.safeBallCounts);
        ushort lines = d.lines;
        d.lines = SlotConf.LineMax;
        CheckPrizes();
        d.lines = lines;
        if (linePrize != (uint)(result.prize * bet))
            return $"the line prize {linePrize} is not the {result.prize * bet} the screen pays at bet {bet}";
        uint card15 = (uint)(CardMask(total).prize * bet);
        if (d.credit < card15 + linePrize)
            return $"the credit {d.credit} cannot hold the card's {card15} and the lines' {linePrize}";

        d.handBet = (ushort)bet;
        d.bet = (ushort)bet;
        d.lines = SlotConf.LineMax;
        d.bonusOpen = (byte)opened;
        d.bingoData = CardMask(drawn);
        d.state = SlotState.BONUS1;
        d.slotPrize = linePrize;
        d.bonusPrize = 0;
        // The card is paid again into the credit by the last safe.
        d.credit -= card15;
        creditBefore = d.credit - linePrize;
        result.jackpot = 0;
        bonusHand = true;
        handShowing = true;
        return null;
    }
}
