using System.Numerics;
using SlotBingo.Host;
using SlotBingo.Platform.Share;
using StbImageWriteSharp;

namespace SlotBingo.Platform;

/// <summary>The share callback: 0 the image was written, -2 no sharing component, -3 the image could not be written.</summary>
public delegate void OnSharedResult(int errorCode);

/// <summary>A share request. Title, text and link travel with it; the desktop has no share facility to hand them to.</summary>
public sealed class SocialShareOptions
{
    public string title = "";
    public string text = "";
    public string link = "";
    /// <summary>May be left unset: the share then runs and reports nothing.</summary>
    public OnSharedResult? OnResult;
}

/// <summary>
/// Turns a share request into the file "share_image.png" in the game's folder of the user's Pictures
/// folder (see <see cref="IDevice.PicturesFolder"/>), where the player finds it again: a screenshot of
/// the whole work area or of one object's rectangle, taken at the end of the frame, or a picture the
/// caller passes. The player is shown where the file went. The component sits on the root object
/// "SocialShareInstance", which the composition root creates and puts in the scene's services
/// (<see cref="Attach"/>). Main thread only.
/// </summary>
public sealed class SocialShare : Component
{
    public const string InstanceName = "SocialShareInstance";
    public const string FileName = "share_image.png";

    Image? imgDebug;

    /// <summary>Makes the sharing component of <paramref name="scene"/> on its own root object (it outlives
    /// every screen) and puts it in the scene's services.</summary>
    public static SocialShare Attach(Scene scene)
    {
        var share = scene.CreateRoot(InstanceName).AddComponent<SocialShare>();
        scene.Services.Set(share);
        return share;
    }

    /// <summary>The scene's sharing component, or none when the scene was given none.</summary>
    public static SocialShare? GetSocialShareInstance(Scene scene) => scene.Services.Get<SocialShare>();

    public static void ShareScreen(Scene scene, SocialShareOptions options) => GetSocialShareInstance(scene)?.InstanceShareScreen(options);

    public static void ShareScreenBox(Scene scene, SceneObject box, SocialShareOptions options) => GetSocialShareInstance(scene)?.InstanceShareScreenBox(box, options);

    public static void ShareApp(Scene scene, Sprite img, SocialShareOptions options)
    {
        var share = GetSocialShareInstance(scene);
        if (share == null) options.OnResult?.Invoke(-2);
        else share.InstanceShareApp(img, options);
    }

    /// <summary>Registers the widget that shows each written image.</summary>
    public void DebugImage(Image img) => imgDebug = img;

    public void InstanceShareScreen(SocialShareOptions options) => StartCoroutine(CreateScreenshotAndShare(null, options));

    public void InstanceShareScreenBox(SceneObject box, SocialShareOptions options) => StartCoroutine(CreateScreenshotAndShare(box, options));

    public void InstanceShareApp(Sprite img, SocialShareOptions options) => InstanceShare(img, options);

    public IEnumerator<Wait> CreateScreenshotAndShare(SceneObject? obj, SocialShareOptions options)
    {
        yield return Wait.EndOfFrame;
        var capture = scene.Services.Get<IFrameCapture>();
        Sprite? shot = null;
        if (capture != null)
        {
            PixelRect? area = obj == null ? null : BoxRect(obj, capture.Width, capture.Height);
            if (capture.Capture(area) is { } pixels) shot = new Sprite("share_screenshot", Opaque(pixels));
        }
        else Log.Warn("share: the scene has no frame capture");
        InstanceShare(shot, options, screenshot: true);
    }

    /// <summary>The pixels of an object's rectangle in a frame of <paramref name="frameWidth"/> by
    /// <paramref name="frameHeight"/>: its size times its world scale, centred on its world position,
    /// truncated toward zero from the frame's bottom-left corner, then counted from the top as images are.</summary>
    public static PixelRect BoxRect(SceneObject obj, int frameWidth, int frameHeight)
    {
        var m = obj.WorldMatrix;
        var scaleX = new Vector2(m.M11, m.M12).Length();
        var scaleY = new Vector2(m.M21, m.M22).Length();
        var size = obj.RectSize;
        var w = size.X * scaleX;
        var h = size.Y * scaleY;
        var at = obj.WorldPosition;
        int left = (int)(at.X + frameWidth / 2f - w / 2);
        int bottom = (int)(at.Y + frameHeight / 2f - h / 2);
        int width = (int)w, height = (int)h;
        return new PixelRect(left, frameHeight - bottom - height, width, height);
    }

    public void InstanceShare(Sprite? img, SocialShareOptions options) => InstanceShare(img, options, screenshot: false);

    void InstanceShare(Sprite? img, SocialShareOptions options, bool screenshot)
    {
        var folder = PicturesFolder();
        var path = folder == null ? null : Path.Combine(folder, FileName);
        if (path != null) Log.Info(path);
        var written = img;
        if (!TryWrite(img, path, screenshot))
        {
            Log.Debug("Duplicated");
            written = DuplicateTexture(img);
            if (!TryWrite(written, path, screenshot))
            {
                ShareToast.Show(scene, ShareToast.Failed, null);
                options.OnResult?.Invoke(-3);
                return;
            }
        }
        PutInDebug(written);
        ShareToast.Show(scene, ShareToast.Saved, path);
        options.OnResult?.Invoke(0);
    }

    public void PutInDebug(Sprite? img)
    {
        if (imgDebug != null && img != null) imgDebug.sprite = img;
    }

    /// <summary>A readable copy of <paramref name="source"/>: drawn and read back by the window's
    /// <see cref="ITextureCopier"/> when the picture lives only on the graphics card; none if that cannot be done.</summary>
    public Sprite? DuplicateTexture(Sprite? source)
    {
        if (source == null) return null;
        RgbaImage? copy = null;
        if (scene.Services.Get<ITextureCopier>() is { } copier)
        {
            try { copy = copier.Copy(source); }
            catch (Exception e) { Log.Warn("share: copy failed: " + e.Message); }
        }
        else if (source.image is { } pixels)
            copy = new RgbaImage(pixels.width, pixels.height, (byte[])pixels.pixels.Clone());
        return copy == null ? null : new Sprite(source.name + "_copy", copy);
    }

    // The device makes the folder on demand, which can fail: that is a failed write, not a crash.
    string? PicturesFolder()
    {
        try
        {
            return scene.Services.Get<IDevice>()?.PicturesFolder ?? Path.Combine(Path.GetTempPath(), "SlotBingo");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("share: no folder for the picture: " + e.Message);
            return null;
        }
    }

    /// <summary>Encodes and writes the file through a temporary file of this process's own, created new so it
    /// can never follow a link or reuse a file planted in the folder; a reader never sees half an image,
    /// and shares from several processes into one folder never share a temporary file.</summary>
    static bool TryWrite(Sprite? img, string? path, bool screenshot)
    {
        if (path == null || img?.image is not { } pixels) return false;
        try
        {
            var bytes = screenshot ? EncodeRgb(pixels) : Png.Encode(pixels);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFile.WriteAtomic(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn("share: cannot write " + path + ": " + e.Message);
            return false;
        }
    }

    // Screenshots are opaque: written as 8-bit RGB.
    static byte[] EncodeRgb(RgbaImage image)
    {
        var rgb = new byte[image.width * image.height * 3];
        for (int i = 0, j = 0; i < image.pixels.Length; i += 4, j += 3)
        {
            rgb[j] = image.pixels[i];
            rgb[j + 1] = image.pixels[i + 1];
            rgb[j + 2] = image.pixels[i + 2];
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgb, image.width, image.height, ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    static RgbaImage Opaque(RgbaImage image)
    {
        var px = (byte[])image.pixels.Clone();
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return new RgbaImage(image.width, image.height, px);
    }
}
