using SlotBingo.Host;
using SlotBingo.Rules;

namespace SlotBingo.Presentation;

/// <summary>The help screen's controller, its root, the speed button and every translated text it holds.</summary>
public sealed record HelpFragment(HelpCtrl helpCtrl, SceneObject root, Button speedButton, IReadOnlyList<Text> texts);

/// <summary>
/// Builds the help screen: the page picture, the four pages' content, the 27 pay values and the speed
/// picture, in that drawing order. Page 0 teaches the game, pages 1 and 2 carry the pay table (the values are
/// texts that <see cref="HelpCtrl"/> writes from the pay table and lays out in two columns at start; the icon
/// pictures are placed here beside each icon's three values), page 3 holds the spin speed and the diagrams of
/// the pay lines and the card patterns. Built in code for the same reasons as <see cref="TableScene"/>.
/// Every text is an "English|Português|Español" literal translated by a <see cref="TextLang"/> when shown,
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

    const float SpeedX = -680, SpeedY = 235, HelpArtSpeedW = 260, HelpArtSpeedH = 160;

    static readonly string[] patternNames =
    {
        "Full card|Cartela cheia|Cartón lleno",
        "Frame|Moldura|Marco",
        "Middle row and corners|Linha do meio e cantos|Línea central y esquinas",
        "Top and bottom rows|Linhas de cima e de baixo|Líneas superior e inferior",
        "Top and middle rows|Linhas de cima e do meio|Líneas superior y central",
        "Middle and bottom rows|Linhas do meio e de baixo|Líneas central e inferior",
        "Top row|Linha de cima|Línea superior",
        "Middle row|Linha do meio|Línea central",
        "Bottom row|Linha de baixo|Línea inferior",
    };

    /// <param name="parent">The help screen's object.</param>
    /// <param name="audio">The sound player for the speed button; none plays nothing.</param>
    public static HelpFragment Build(SceneObject parent, SpriteLibrary sprites, AudioCtrl? audio = null)
    {
        var texts = new List<Text>();
        var root = parent.AddChild("helpCtrl");

        var pageImage = root.AddChild("helpPageImage", 0, 0, Layout.WorkWidth, Layout.WorkHeight)
            .AddComponent(new Image { fillWhenEmpty = true, color = Rgba.White });

        var pages = new SceneObject[HelpCtrl.PageCount];
        for (int p = 0; p < pages.Length; p++) pages[p] = root.AddChild("helpPage" + p);
        BuildHowToPlay(pages[0], sprites, texts);
        BuildPayTable(pages[1], sprites, texts,
            "PAY TABLE|TABELA DE PRÊMIOS|TABLA DE PREMIOS",
            "HOW LINES PAY|COMO AS LINHAS PAGAM|CÓMO PAGAN LAS LÍNEAS",
            "Each value is the pay for one credit of bet on the line. A line pays for three, four or five equal icons in a row, counted from the side where the line starts (see the diagrams on the last page). Each line pays only its best win, and the wins of all lines add up."
            + "|Cada valor é o prêmio por um crédito de aposta na linha. Uma linha paga três, quatro ou cinco ícones iguais seguidos, contados a partir do lado onde a linha começa (veja os diagramas na última página). Cada linha paga só o seu melhor prêmio, e os prêmios de todas as linhas se somam."
            + "|Cada valor es el premio por un crédito de apuesta en la línea. Una línea paga tres, cuatro o cinco iconos iguales seguidos, contados desde el lado donde empieza la línea (vea los diagramas en la última página). Cada línea paga solo su mejor premio, y los premios de todas las líneas se suman.");
        BuildPayTable(pages[2], sprites, texts,
            "JACKPOT AND BONUS|JACKPOT E BÔNUS|JACKPOT Y BONO",
            "JACKPOT AND SAFES|JACKPOT E COFRES|JACKPOT Y CAJAS FUERTES",
            "Five of the top icon on a line win the jackpot on top of the line prize, but only with all 20 lines played. Four or five safes anywhere on the reels, with 20 lines played, open the safe bonus: open the safes one by one and each one releases balls for your bingo card."
            + "|Cinco do ícone mais valioso numa linha ganham o jackpot além do prêmio da linha, mas só com as 20 linhas jogadas. Quatro ou cinco cofres em qualquer lugar dos rolos, com 20 linhas jogadas, abrem o bônus dos cofres: abra os cofres um a um e cada um solta bolas para a sua cartela de bingo."
            + "|Cinco del icono más valioso en una línea ganan el jackpot además del premio de la línea, pero solo con las 20 líneas jugadas. Cuatro o cinco cajas fuertes en cualquier lugar de los rodillos, con 20 líneas jugadas, abren el bono de las cajas: ábralas una a una y cada una suelta bolas para su cartón de bingo.",
            safePicture: true);
        BuildSpeedAndDiagrams(pages[3], sprites, texts);

        var values = root.AddChild("helpValues");
        for (int i = 0; i < 27; i++)
        {
            bool first = i < 12;
            // Only texts 0 and 12 need their height: the controller lays the columns out from them.
            float y = i == 0 ? FirstColumnTop : i == 12 ? SecondColumnTop : 0;
            values.AddChild("helpValue" + i, first ? FirstValueX : SecondValueX, y, 150, first ? 52 : 46)
                .AddComponent(new Text { fontSize = 46, font = TextFont.Display, color = valueColour, alignment = TextAlign.Left, shadowColor = shadowColour, shadowOffset = new(2, -2) });
        }

        var speedObject = root.AddChild("speedButton", SpeedX, SpeedY, HelpArtSpeedW, HelpArtSpeedH);
        var speedImage = speedObject.AddComponent(new Image { preserveAspect = true, fillWhenEmpty = true, color = Rgba.White });
        var speedButton = speedObject.AddComponent<Button>();

        var ctrl = root.AddComponent<HelpCtrl>();
        ctrl.audioCtrl = audio;
        ctrl.helpValues = values;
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
        Title(page, texts, "HOW TO PLAY|COMO JOGAR|CÓMO JUGAR");
        var sections = new (string head, string body, string? picture)[]
        {
            ("LINES AND BET|LINHAS E APOSTA|LÍNEAS Y APUESTA",
             "Play 1 to 20 lines with a bet of 1 to 10 credits per line. A spin costs lines times bet. Keys: Space plays, Up and Down the bet, L the lines, M the maximum; F1 lists them all.|Jogue de 1 a 20 linhas com uma aposta de 1 a 10 créditos por linha. Uma rodada custa linhas vezes aposta. Teclas: Espaço joga, Cima e Baixo a aposta, L as linhas, M o máximo; F1 mostra todas.|Juegue de 1 a 20 líneas con una apuesta de 1 a 10 créditos por línea. Una tirada cuesta líneas por apuesta. Teclas: Espacio juega, Arriba y Abajo la apuesta, L las líneas, M el máximo; F1 las muestra todas.",
             "line_icon_1"),
            ("JACKPOT|JACKPOT|JACKPOT",
             "Five of the top icon on a line win the jackpot, only with all 20 lines played.|Cinco do ícone mais valioso numa linha ganham o jackpot, só com as 20 linhas jogadas.|Cinco del icono más valioso en una línea ganan el jackpot, solo con las 20 líneas jugadas.",
             "ic0_0"),
            ("SAFE BONUS|BÔNUS DOS COFRES|BONO DE LAS CAJAS",
             "Four or five safes with 20 lines played open the bonus. Each safe you open releases balls for your card. Keys: Left and Right choose a safe, Space opens it.|Quatro ou cinco cofres com 20 linhas jogadas abrem o bônus. Cada cofre que você abre solta bolas para a sua cartela. Teclas: Esquerda e Direita escolhem um cofre, Espaço o abre.|Cuatro o cinco cajas fuertes con 20 líneas jugadas abren el bono. Cada caja que abre suelta bolas para su cartón. Teclas: Izquierda y Derecha eligen una caja, Espacio la abre.",
             "ic9_0"),
            ("BINGO CARD|CARTELA DE BINGO|CARTÓN DE BINGO",
             "Balls that match your numbers are marked. A row, two rows, the middle row with the corners, the frame or the full card win card prizes.|As bolas que saem com os seus números são marcadas. Uma linha, duas linhas, a linha do meio com os cantos, a moldura ou a cartela cheia ganham prêmios.|Las bolas que coinciden con sus números se marcan. Una línea, dos líneas, la línea central con las esquinas, el marco o el cartón lleno ganan premios.",
             "diagram_pattern_1"),
            ("FREE BALL|BOLA GRÁTIS|BOLA GRATIS",
             "If the bonus ends one ball short of the frame or of the middle row with the corners, watch a video for one free ball.|Se o bônus terminar a uma bola da moldura ou da linha do meio com os cantos, assista a um vídeo e ganhe uma bola grátis.|Si el bono termina a una bola del marco o de la línea central con las esquinas, vea un vídeo y gane una bola gratis.",
             null),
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

    static void BuildPayTable(SceneObject page, SpriteLibrary sprites, List<Text> texts, string title, string notesHead,
        string notes, bool safePicture = false)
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
                Label(page, texts, $"payCount{pos + k}", $"{count} in a row|{count} seguidos|{count} seguidos",
                    first ? FirstLabelX : SecondLabelX, ty, 150, first ? 48 : 44, 30, bodyColour, false, TextAlign.Right);
            }
        }
        Label(page, texts, "payNotesHead", notesHead, NotesX, ContentTop - 40, NotesWidth, 56, 48, headColour, display: true);
        Paragraph(page, texts, "payNotes", notes, NotesX, 35, NotesWidth, 460, 34);
        if (safePicture)
            Add(page, "paySafe", NotesX, -290, 176, 160).AddComponent(new Image { sprite = sprites.Load("ic9_0"), preserveAspect = true });
        else
            // Two lines as examples, one read from each side.
            for (int k = 0; k < 2; k++)
                Add(page, "payExample" + k, NotesX - 130 + 260 * k, -290, 220, 132)
                    .AddComponent(new Image { sprite = sprites.Load("diagram_line_" + (k == 0 ? 4 : 5)), preserveAspect = true });
    }

    static void BuildSpeedAndDiagrams(SceneObject page, SpriteLibrary sprites, List<Text> texts)
    {
        Title(page, texts, "SPIN SPEED AND DIAGRAMS|VELOCIDADE E DIAGRAMAS|VELOCIDAD Y DIAGRAMAS");
        // The speed gauge (the controller's speed button) sits at the top left, its hint beside it.
        Paragraph(page, texts, "speedLabel", "Tap the speed to change it: a higher speed stops the reels sooner.|Toque na velocidade para mudá-la: uma velocidade maior para os rolos mais cedo.|Toque la velocidad para cambiarla: una velocidad mayor detiene los rodillos antes.",
            -340, SpeedY, 400, 140, 30, TextAlign.Left);

        Label(page, texts, "linesHead", "PAY LINES|LINHAS DE PRÊMIO|LÍNEAS DE PREMIO", -485, 112, 760, 48, 44, headColour, display: true);
        for (int i = 0; i < 20; i++)
        {
            float x = -785 + 150 * (i % 5), y = 48 - 125 * (i / 5);
            Add(page, "lineDiagram" + i, x, y, 130, 78)
                .AddComponent(new Image { sprite = sprites.Load("diagram_line_" + (i + 1)), preserveAspect = true });
            int n = i + 1;
            Label(page, texts, "lineDiagramLabel" + i, $"Line {n}|Linha {n}|Línea {n}", x, y - 52, 140, 28, 24, bodyColour);
        }

        Label(page, texts, "patternsHead", "CARD PATTERNS|PADRÕES DA CARTELA|FIGURAS DEL CARTÓN", 400, ContentTop - 40, 900, 48, 44, headColour, display: true);
        for (int j = 0; j < 9; j++)
        {
            float x = 100 + 300 * (j % 3), y = 220 - 205 * (j / 3);
            Add(page, "patternDiagram" + j, x, y, 200, 100)
                .AddComponent(new Image { sprite = sprites.Load("diagram_pattern_" + (j + 1)), preserveAspect = true });
            int v = SlotConf.bingoPrize[j, 1];
            var name = patternNames[j].Split('|');
            Label(page, texts, "patternLabel" + j, $"{name[0]}\n{v} × bet|{name[1]}\n{v} × aposta|{name[2]}\n{v} × apuesta",
                x, y - 86, 290, 66, 26, bodyColour);
        }
        Paragraph(page, texts, "patternsNote",
            "Card prizes are per credit of bet per line. A pattern inside a bigger one already won adds nothing.|Os prêmios da cartela são por crédito de aposta por linha. Um padrão dentro de outro maior já ganho não soma nada.|Los premios del cartón son por crédito de apuesta por línea. Una figura dentro de otra mayor ya ganada no suma nada.",
            250, -400, 2 * (NextButtonCentre.X - NextButtonSize.X / 2 - 20 - 250), 90, 28);
    }

    // Page objects are named after their page, so that each can be found by name.
    static SceneObject Add(SceneObject page, string name, float x, float y, float w, float h) =>
        page.AddChild(page.name + "_" + name, x, y, w, h);

    // Inside the page picture's title ribbon (its middle at y 442, 1000 wide at the work area's scale).
    static void Title(SceneObject page, List<Text> texts, string literal) =>
        Label(page, texts, "helpTitle", literal, 0, 440, 900, 84, 78, titleColour, display: true);

    static Text Label(SceneObject page, List<Text> texts, string name, string literal, float x, float y, float w, float h,
        float fontSize, Rgba colour, bool display = false, TextAlign alignment = TextAlign.Center)
    {
        var o = Add(page, name, x, y, w, h);
        var t = o.AddComponent(new Text
        {
            text = literal, fontSize = fontSize, color = colour, font = display ? TextFont.Display : TextFont.Body, alignment = alignment, bestFit = true,
            shadowColor = display ? shadowColour : Rgba.Clear, shadowOffset = new(3, -3),
        });
        o.AddComponent<TextLang>();
        texts.Add(t);
        return t;
    }

    static void Paragraph(SceneObject page, List<Text> texts, string name, string literal, float x, float y, float w, float h, float fontSize,
        TextAlign alignment = TextAlign.TopLeft)
    {
        // Each language breaks into lines at the window's own font metrics; best fit shrinks what is still too tall.
        Label(page, texts, name, literal, x, y, w, h, fontSize, bodyColour, alignment: alignment).wordWrap = true;
    }
}
