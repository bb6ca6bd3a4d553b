using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Platform;
using SlotBingo.Rules;

namespace SlotBingo.Presentation;

/// <summary>
/// Sets the horizontal scale of the layout object it sits on, for screens wider or narrower than the
/// 1920x1080 work area: a narrower screen is always squeezed (down to <see cref="scaleMin"/>); how far a
/// wider one is stretched is the player's mode, cycled by the menu's full-screen button and stored.
/// The store and the screen size come from the scene's services (<see cref="IPreferences"/>, <see cref="IDevice"/>).
/// </summary>
public sealed class ScreenRatio : Component
{
    public int workWidth = 1920;
    public int workHeight = 1080;
    public float scaleMin = 0.64f;
    public float scaleMax = 1.12f;

    // 0 no stretch, 1 stretch up to scaleMax, 2 full stretch; a stored value outside 0..2 stretches fully.
    int screenRationMode;

    public override void Start()
    {
        var prefs = scene.Services.Require<IPreferences>();
        screenRationMode = prefs.GetInt(StoredKeys.ScreenRatioMode, 0);
        if (screenRationMode is < 0 or > 2)
        {
            // A value outside 0..2 stretches fully, as it always has: it is now said and stored as 2.
            Log.Warn($"saved {StoredKeys.ScreenRatioMode} {screenRationMode} is outside 0 to 2; 2 used");
            prefs.SetInt(StoredKeys.ScreenRatioMode, screenRationMode = 2);
        }
        UpdateScreenRation();
    }

    /// <summary>Computes the horizontal scale from the screen's current size and applies it.</summary>
    public void UpdateScreenRation()
    {
        var device = scene.Services.Require<IDevice>();
        float w = device.ScreenWidth, h = device.ScreenHeight;
        // Single precision, one rounding per operation, left to right.
        float r = (float)((float)(w / h) * workHeight) / workWidth;
        float c = r < scaleMin ? scaleMin : r;
        float scale;
        if (c < 1) scale = c;
        else if (screenRationMode == 0) scale = 1;
        else if (screenRationMode == 1) scale = c > scaleMax ? scaleMax : c;
        else scale = c;
        gameObject.localScale = new Vector3(scale, 1, 1);
    }

    /// <summary>Next mode (the remainder keeps the sign of a stored negative value), stored at once.</summary>
    public void ChangeScreenRatio()
    {
        screenRationMode = (screenRationMode + 1) % 3;
        var prefs = scene.Services.Require<IPreferences>();
        prefs.SetInt(StoredKeys.ScreenRatioMode, screenRationMode);
        // The mode is the player's choice: it reaches the disk now, not with the next hand.
        prefs.Save();
        UpdateScreenRation();
    }

    public int GetRatioMode() => screenRationMode;
}
