using System.Numerics;
using SlotBingo.Host;

namespace SlotBingo.Screen;

// The safe bonus and the ball drop.
public sealed partial class GameCtrl
{
    /// <summary>Where the ball picture of reel k waits while its safe is closed.</summary>
    static Vector3 SafeBallsParking(int k) => new(1737, -427 - 10 * k, 0);

    bool IsClosedSafe(int c) => slot.result.safeColumn[c] >= 0 && (slot.data.bonusOpen & (1 << c)) == 0;

    /// <summary>The next closed safe after reel <paramref name="pos"/>, wrapping round; the blink restarts.</summary>
    int NextSafe(int pos)
    {
        safeBlink = 0;
        safeTimer = 0;
        for (int i = 1; i <= 5; i++)
        {
            int c = ((pos + i) % 5 + 5) % 5;
            if (IsClosedSafe(c)) return c;
        }
        return pos;
    }

    void UpdateSafeBonus(float dt)
    {
    }

    void OpenSafe(int pos)
    {
    }

    /// <summary>Parks the five ball pictures; their scale and picture stay as they are.</summary>
    void ClearSafeOpen()
    {
        for (int k = 0; k < 5; k++)
            if (safeBalls[k] is { } b) b.gameObject.localPosition = SafeBallsParking(k);
    }
}
