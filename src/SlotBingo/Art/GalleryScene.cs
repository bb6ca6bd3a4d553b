/*
 * Builds a scene whose frame (background, title, two arrow buttons) stays while the content object
 * is emptied and refilled for each page. The page number is a local shared by Show and the button
 * handlers: a handler changes it, then calls Show, which lays out a sprite grid or, at the index
 * after the last sprite page, the cue buttons.
 */
using SlotBingo.Host;

namespace SlotBingo.Art;

/// <summary>The gallery as a scene: one page of sprites at a time with names, page buttons, and the cues as buttons that play them.</summary>
public static class GalleryScene
{
    public static Scene Build(ArtCatalog catalog, SpriteLibrary sprites, SoundLibrary sounds, int firstPage = 0)
    {
        var scene = new Scene { Sprites = sprites, Sounds = sounds };
        var pages = ContactSheets.Pages(catalog).ToList();
        var root = scene.CreateRoot("gallery");
        root.size = new(Layout.WorkWidth, Layout.WorkHeight);
        var back = root.AddChild("background", 0, 0, Layout.WorkWidth, Layout.WorkHeight).AddComponent<Image>();
        back.color = Colors.Hex(0x1A1620);
        back.fillWhenEmpty = true;
        var title = root.AddChild("title", 0, 500, 1400, 60).AddComponent<Text>();
        title.color = Colors.GoldLight;
        title.bold = true;
        var content = root.AddChild("content", 0, -30, 1880, 940);
        // The upper bound is pages.Count, not one less, because that index is the cue page.
        int page = Math.Clamp(firstPage, 0, pages.Count);

        void Show()
        {
            foreach (var child in content.Children.ToArray()) child.Destroy();
            if (page == pages.Count) ShowSounds();
            else ShowSprites(pages[page]);
        }

        void ShowSprites(GalleryPage p)
        {
            title.text = $"{p.Title}   ({page + 1}/{pages.Count + 1})";
            var items = p.Names.Select(n => sprites.Load(n)).Where(s => s != null).Cast<Sprite>().ToList();
            var maxW = items.Max(s => s.width);
            var maxH = items.Max(s => s.height);
            // Columns follow from the largest width and height, so cells come near that shape: 20
            // square sprites give sqrt(36) = 6 columns and 25 / 6 = 4 rows, in cells of 310 x 230.
            int cols = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(items.Count * 1.8 * maxH / maxW)));
            int rows = (items.Count + cols - 1) / cols;
            float cellW = 1860f / cols, cellH = 920f / rows;
            // One scale for the whole page keeps the sprites' relative sizes, and the cap of 1
            // stops small ones being enlarged. The 30 taken off the height leaves room for the
            // label.
            var scale = Math.Min(1, Math.Min((cellW - 10) / maxW, (cellH - 30) / maxH));
            for (int k = 0; k < items.Count; k++)
            {
                var s = items[k];
                float x = -930 + cellW * (k % cols + 0.5f), y = 460 - cellH * (k / cols + 0.5f);
                var img = content.AddChild(s.name, x, y + 12, s.width * scale, s.height * scale).AddComponent<Image>();
                img.sprite = s;
                img.preserveAspect = true;
                var label = content.AddChild(s.name + " label", x, y - cellH / 2 + 12, cellW - 6, 22).AddComponent<Text>();
                label.text = s.name;
                label.fontSize = 18;
            }
        }

        void ShowSounds()
        {
            title.text = $"Sound cues (click to play)   ({page + 1}/{pages.Count + 1})";
            var names = sounds.Names.ToList();
            for (int k = 0; k < names.Count; k++)
            {
                // The handler needs a variable of its own per pass: k is shared by the whole loop
                // and has moved on by the time of a click.
                var name = names[k];
                // Fills rows of four from the top left: cue 5 is column 1, row 1, at x = -234, y =
                // 336.
                float x = -700 + k % 4 * 466, y = 420 - k / 4 * 84;
                var o = content.AddChild("cue " + name, x, y, 440, 70);
                var panel = o.AddComponent<Image>();
                panel.color = Colors.Hex(0x3A1656);
                panel.fillWhenEmpty = true;
                o.AddComponent<Button>().AddListener(() =>
                {
                    var clip = sounds.Load(name);
                    if (clip != null) scene.Audio.PlayOneShot(clip);
                });
                var t = o.AddChild("label", 0, 0, 420, 60).AddComponent<Text>();
                t.text = name;
                t.fontSize = 30;
            }
        }

        // Adding pages.Count steps back one without going negative: with 5 sprite pages, page 0
        // goes to 5 % 6 = 5, the cues, and page 3 to 8 % 6 = 2.
        AddButton(root, "previous", -880, 500, "<", () => { page = (page + pages.Count) % (pages.Count + 1); Show(); });
        AddButton(root, "next", 880, 500, ">", () => { page = (page + 1) % (pages.Count + 1); Show(); });
        Show();
        return scene;
    }

    static void AddButton(SceneObject root, string name, float x, float y, string label, Action click)
    {
        var o = root.AddChild(name, x, y, 120, 64);
        var img = o.AddComponent<Image>();
        img.sprite = root.scene?.Sprites.Load("button_round");
        img.color = Colors.White;
        img.fillWhenEmpty = true;
        img.preserveAspect = true;
        o.AddComponent<Button>().AddListener(click);
        var t = o.AddChild("label", 0, 0, 100, 56).AddComponent<Text>();
        t.text = label;
        t.bold = true;
        t.fontSize = 44;
    }
}
