using SlotBingo.Host;
using SlotBingo.Localisation;
using SlotBingo.Rules;

namespace SlotBingo.Presentation;

/// <summary>The help screen's controller, its root, the speed button and every translated text it holds.</summary>
public sealed record HelpFragment(HelpCtrl helpCtrl, SceneObject root, Button speedButton, IReadOnlyList<Text> texts);

/// <summary>
/// Builds the help screen: the page picture, the four pages' content, the 27 pay values and the speed
/// picture, in that drawing order. Page 0 teaches the game, page 1 carries the pay table (the values are
/// texts that <see cref="HelpCtrl"/> writes from the pay table and lays out in two columns at start; the icon
/// pictures are placed here beside each icon's three values), page 2 the jackpot, the bonus and the card, page 3 holds the spin speed and the diagrams of
/// the pay lines and the card patterns. Built in code for the same reasons as <see cref="Table.TableScene"/>.
/// Every text is a text of the table, written in the language of the moment when drawn,
/// wrapped here per language and shrunk to its box by best fit.
/// </summary>
public static class HelpScene
{
    // Tops of the two value columns; HelpCtrl steps down from them by 65.5 and 52.
    // The page picture's title ribbon and its gold rules reach down to y 350; the content starts below them.
    public const float FirstColumnTop = 305;
    public const float SecondColumnTop = 305;
    const float FirstColumnStep = 65.5f;
    const float SecondColumnStep = 52f;
    const float FirstIconX = -740, FirstLabelX = -580, FirstValueX = -410;
    const float SecondIconX = -220, SecondLabelX = -60, SecondValueX = 110;
    const float NotesX = 590, NotesWidth = 580;
    /// <summary>The panel's inner area on the work area (the page picture fills the work area), where every text must stay.</summary>
    public const float ContentLeft = -890, ContentRight = 890, ContentTop = 345, ContentBottom = -465;
    /// <summary>Where the screen's next-page button belongs: on the panel's lower right corner, which the pages keep clear.</summary>
    public static readonly System.Numerics.Vector2 NextButtonCentre = new(745, -425), NextButtonSize = new(250, 80);

    static readonly Rgba titleColour = Rgba.FromBytes(255, 236, 170);
    static readonly Rgba headColour = Rgba.FromBytes(255, 206, 84);
    static readonly Rgba bodyColour = Rgba.FromBytes(255, 248, 231);
    static readonly Rgba valueColour = Rgba.FromBytes(255, 222, 90);
    static readonly Rgba shadowColour = Rgba.Black.WithAlpha(0.75f);

    /// <summary>The speed gauge's object: a button on the last page.</summary>
    public const string SpeedButton = "speedButton";

    const float SpeedX = -680, SpeedY = 235, HelpArtSpeedW = 260, HelpArtSpeedH = 160;

    static readonly TextId[] patternNames =
    {
        TextId.HelpFullCard,
        TextId.HelpFrame,
        TextId.HelpMiddleRowAndCorners,
        TextId.HelpTopAndBottomRows,
        TextId.HelpTopAndMiddleRows,
        TextId.HelpMiddleAndBottomRows,
        TextId.HelpTopRow,
        TextId.HelpMiddleRow,
        TextId.HelpBottomRow,
    };

    /// <param name="parent">The help screen's object.</param>
    /// <param name="audio">The sound player for the speed button; none plays nothing.</param>
    /// <param name="model">The tables played, whose card prizes the pattern page shows; null for the shipped ones.</param>
    public static HelpFragment Build(SceneObject parent, SpriteLibrary sprites, AudioCtrl? audio = null, SlotModel? model = null)
    {
        var texts = new List<Text>();
        var root = parent.AddChild("helpCtrl");

        var pageImage = root.AddChild("helpPageImage", 0, 0, Layout.WorkWidth, Layout.WorkHeight)
            .AddComponent(new Image { fillWhenEmpty = true, color = Rgba.White });

        var pages = new SceneObject[HelpCtrl.PageCount];
        for (int p = 0; p < pages.Length; p++) pages[p] = root.AddChild("helpPage" + p);
        BuildHowToPlay(pages[0], sprites, texts);
        BuildPayTable(pages[1], sprites, texts,
            Texts.Of(TextId.HelpPayTable),
            Texts.Of(TextId.HelpHowLinesPay),
            Texts.Of(TextId.HelpPayTableText));
        BuildJackpotAndBonus(pages[2], sprites, texts);
        BuildSpeedAndDiagrams(model ?? SlotModel.Shipped, pages[3], sprites, texts);

        var values = root.AddChild("helpValues");
        var valueTexts = new Text?[27];
        for (int i = 0; i < 27; i++)
        {
            bool first = i < 12;
            // Only texts 0 and 12 need their height: the controller lays the columns out from them.
            float y = i == 0 ? FirstColumnTop : i == 12 ? SecondColumnTop : 0;
            valueTexts[i] = values.AddChild("helpValue" + i, first ? FirstValueX : SecondValueX, y, 150, first ? 52 : 46)
                .AddComponent(new Text { fontSize = 46, font = TextFont.Display, color = valueColour, alignment = TextAlign.Left, shadowColor = shadowColour, shadowOffset = new(2, -2) });
        }

        var speedObject = root.AddChild(SpeedButton, SpeedX, SpeedY, HelpArtSpeedW, HelpArtSpeedH);
        var speedImage = speedObject.AddComponent(new Image { preserveAspect = true, fillWhenEmpty = true, color = Rgba.White });
        var speedButton = speedObject.AddComponent<Button>();

        var ctrl = root.AddComponent<HelpCtrl>();
        ctrl.audioCtrl = audio;
        ctrl.helpValues = values;
        ctrl.valueList = valueTexts;
        ctrl.helpPages = pages;
        ctrl.pageImage = pageImage;
        ctrl.speedImage = speedImage;
        ctrl.pages = Enumerable.Range(0, HelpCtrl.PageCount).Select(p => sprites.Load("help_page_" + p)).ToArray();
        speedButton.AddListener(ctrl.OnClickSpeed);
        return new HelpFragment(ctrl, root, speedButton, texts);
    }

    /// <summary>Where the picture of <paramref name="icon"/> goes: beside the middle of its three values.</summary>
    public static (float x, float y) IconPlace(int icon)
    {
        var (pos, _) = HelpCtrl.ValuePlaces.First(v => v.icon == icon);
        return pos < 12
            ? (FirstIconX, FirstColumnTop - FirstColumnStep * (pos + 1))
            : (SecondIconX, SecondColumnTop - SecondColumnStep * (pos + 1 - 12));
    }

    static void BuildHowToPlay(SceneObject page, SpriteLibrary sprites, List<Text> texts)
    {
        Title(page, texts, Texts.Of(TextId.HelpHowToPlay));
        var sections = new (LocalText head, LocalText body, string? picture)[]
        {
            (Texts.Of(TextId.HelpLinesAndBet),
             Texts.Of(TextId.HelpLinesText),
             "line_icon_1"),
            (Texts.Of(TextId.HelpJackpot),
             Texts.Of(TextId.HelpJackpotText),
             "ic0_0"),
            (Texts.Of(TextId.HelpSafeBonus),
             Texts.Of(TextId.HelpSafeText),
             "ic9_0"),
            (Texts.Of(TextId.HelpBingoCard),
             Texts.Of(TextId.HelpCardText),
             "diagram_pattern_1"),
            (Texts.Of(TextId.HelpFreeBall),
             Texts.Of(TextId.HelpFreeBallText),
             "ball_free"),
        };
        // Five rows across the whole panel: a picture, then the heading over its paragraph.
        const float textLeft = -670, textWidth = ContentRight - textLeft - 10, row = 160;
        for (int s = 0; s < sections.Length; s++)
        {
            float top = ContentTop - 12 - row * s;
            var (head, body, picture) = sections[s];
            if (picture != null)
                Add(page, "howPicture" + s, -780, top - 74, 170, 128)
                    .AddComponent(new Image { sprite = sprites.Load(picture), preserveAspect = true });
            Label(page, texts, "howHead" + s, head, textLeft + textWidth / 2, top - 24, textWidth, 50, 52, headColour, display: true, TextAlign.Left);
            // The last paragraph stops short of the next-page button.
            var w = s == sections.Length - 1 ? NextButtonCentre.X - NextButtonSize.X / 2 - 20 - textLeft : textWidth;
            Paragraph(page, texts, "howBody" + s, body, textLeft + w / 2, top - 50 - 48, w, 96, 34);
        }
    }

    static void BuildPayTable(SceneObject page, SpriteLibrary sprites, List<Text> texts, LocalText title, LocalText notesHead, LocalText notes)
    {
        Title(page, texts, title);
        foreach (var (pos, icon) in HelpCtrl.ValuePlaces)
        {
            var (x, y) = IconPlace(icon);
            bool first = pos < 12;
            Add(page, $"payIcon{icon}", x, y, first ? 150 : 140, first ? 136 : 128)
                .AddComponent(new Image { sprite = sprites.Load($"ic{icon}_0"), preserveAspect = true });
            for (int k = 0; k < 3; k++)
            {
                int count = 5 - k;
                float ty = first ? FirstColumnTop - FirstColumnStep * (pos + k) : SecondColumnTop - SecondColumnStep * (pos + k - 12);
                Label(page, texts, $"payCount{pos + k}", Texts.Of(TextId.HelpInARow, count),
                    first ? FirstLabelX : SecondLabelX, ty, 150, first ? 48 : 44, 30, bodyColour, false, TextAlign.Right);
            }
        }
        Label(page, texts, "payNotesHead", notesHead, NotesX, ContentTop - 40, NotesWidth, 56, 48, headColour, display: true);
        Paragraph(page, texts, "payNotes", notes, NotesX, 35, NotesWidth, 460, 34);
        // Two lines as examples, one read from each side.
        for (int k = 0; k < 2; k++)
            Add(page, "payExample" + k, NotesX - 130 + 260 * k, -290, 220, 132)
                .AddComponent(new Image { sprite = sprites.Load("diagram_line_" + (k == 0 ? 4 : 5)), preserveAspect = true });
    }

    /// <summary>
    /// The page after the pay table: the jackpot, the safe bonus and the card, side by side, each with its
    /// picture over its paragraph. The pay values are the page before's alone: shown twice they read as a
    /// page that did not turn.
    /// </summary>
    static void BuildJackpotAndBonus(SceneObject page, SpriteLibrary sprites, List<Text> texts)
    {
        Title(page, texts, Texts.Of(TextId.HelpJackpotAndBonus));
        var columns = new (TextId head, TextId body, string picture)[]
        {
            (TextId.HelpJackpot, TextId.HelpJackpotPageText, "ic0_0"),
            (TextId.HelpSafeBonus, TextId.HelpSafePageText, "ic9_0"),
            (TextId.HelpBingoCard, TextId.HelpCardPageText, "diagram_pattern_1"),
        };
        const float width = 540, step = 590;
        for (int c = 0; c < columns.Length; c++)
        {
            var (head, body, picture) = columns[c];
            float x = step * (c - 1);
            Label(page, texts, "bonusHead" + c, Texts.Of(head), x, ContentTop - 50, width, 56, 52, headColour, display: true);
            Add(page, "bonusPicture" + c, x, 130, 260, 220).AddComponent(new Image { sprite = sprites.Load(picture), preserveAspect = true });
            // Down to just above the next-page button, which sits under the last column.
            Paragraph(page, texts, "bonusBody" + c, Texts.Of(body), x, -180, width, 360, 36);
        }
    }

    static void BuildSpeedAndDiagrams(SlotModel model, SceneObject page, SpriteLibrary sprites, List<Text> texts)
    {
        Title(page, texts, Texts.Of(TextId.HelpSpinSpeedAndDiagrams));
        // The speed gauge (the controller's speed button) sits at the top left, its hint beside it.
        Paragraph(page, texts, "speedLabel", Texts.Of(TextId.HelpSpeedText),
            -340, SpeedY, 400, 140, 30, TextAlign.Left);

        Label(page, texts, "linesHead", Texts.Of(TextId.HelpPayLines), -485, 112, 760, 48, 44, headColour, display: true);
        for (int i = 0; i < 20; i++)
        {
            float x = -785 + 150 * (i % 5), y = 48 - 125 * (i / 5);
            Add(page, "lineDiagram" + i, x, y, 130, 78)
                .AddComponent(new Image { sprite = sprites.Load("diagram_line_" + (i + 1)), preserveAspect = true });
            int n = i + 1;
            Label(page, texts, "lineDiagramLabel" + i, Texts.Of(TextId.HelpLineNumber, n), x, y - 52, 140, 28, 24, bodyColour);
        }

        Label(page, texts, "patternsHead", Texts.Of(TextId.HelpCardPatterns), 400, ContentTop - 40, 900, 48, 44, headColour, display: true);
        for (int j = 0; j < 9; j++)
        {
            float x = 100 + 300 * (j % 3), y = 220 - 205 * (j / 3);
            Add(page, "patternDiagram" + j, x, y, 200, 100)
                .AddComponent(new Image { sprite = sprites.Load("diagram_pattern_" + (j + 1)), preserveAspect = true });
            int v = model.PatternValue(j);
            var name = patternNames[j];
            Label(page, texts, "patternLabel" + j, Texts.Of(lang => Texts.Get(name, lang) + "\n" + Texts.Get(TextId.HelpTimesBet, lang, v)),
                x, y - 86, 290, 66, 26, bodyColour);
        }
        Paragraph(page, texts, "patternsNote",
            Texts.Of(TextId.HelpPatternsNote),
            250, -400, 2 * (NextButtonCentre.X - NextButtonSize.X / 2 - 20 - 250), 90, 28);
    }

    // Page objects are named after their page, so that each can be found by name.
    static SceneObject Add(SceneObject page, string name, float x, float y, float w, float h) =>
        page.AddChild(page.name + "_" + name, x, y, w, h);

    // Inside the page picture's title ribbon (its middle at y 442, 1000 wide at the work area's scale).
    static void Title(SceneObject page, List<Text> texts, LocalText literal) =>
        Label(page, texts, "helpTitle", literal, 0, 440, 900, 84, 78, titleColour, display: true);

    static Text Label(SceneObject page, List<Text> texts, string name, LocalText literal, float x, float y, float w, float h,
        float fontSize, Rgba colour, bool display = false, TextAlign alignment = TextAlign.Center)
    {
        var o = Add(page, name, x, y, w, h);
        var t = o.AddComponent(new Text
        {
            source = literal, fontSize = fontSize, color = colour, font = display ? TextFont.Display : TextFont.Body, alignment = alignment, bestFit = true,
            shadowColor = display ? shadowColour : Rgba.Clear, shadowOffset = new(3, -3),
        });
        texts.Add(t);
        return t;
    }

    static void Paragraph(SceneObject page, List<Text> texts, string name, LocalText literal, float x, float y, float w, float h, float fontSize,
        TextAlign alignment = TextAlign.TopLeft)
    {
        // Each language breaks into lines at the window's own font metrics; best fit shrinks what is still too tall.
        Label(page, texts, name, literal, x, y, w, h, fontSize, bodyColour, alignment: alignment).wordWrap = true;
    }
}
