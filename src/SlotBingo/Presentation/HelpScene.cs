using System.Text;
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
    public const float FirstColumnTop = 330;
    public const float SecondColumnTop = 330;
    const float FirstColumnStep = 65.5f;
    const float SecondColumnStep = 52f;
    const float FirstIconX = -740, FirstLabelX = -580, FirstValueX = -410;
    const float SecondIconX = -220, SecondLabelX = -60, SecondValueX = 110;
    const float NotesX = 600, NotesWidth = 560;

    static readonly Rgba titleColour = Rgba.FromBytes(255, 210, 60);
    static readonly Rgba headColour = Rgba.FromBytes(120, 230, 255);
    static readonly Rgba bodyColour = Rgba.White;
    static readonly Rgba valueColour = Rgba.FromBytes(255, 222, 90);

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
            .AddComponent(new Image { fillWhenEmpty = true, color = Rgba.FromBytes(24, 12, 48) });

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
                .AddComponent(new Text { fontSize = 40, bold = true, color = valueColour, alignment = TextAlign.Left });
        }

        var speedObject = root.AddChild("speedButton", -485, 385, 300, 80);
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
             "Play 1 to 20 lines with a bet of 1 to 10 credits per line. A spin costs lines times bet.|Jogue de 1 a 20 linhas com uma aposta de 1 a 10 créditos por linha. Uma rodada custa linhas vezes aposta.|Juegue de 1 a 20 líneas con una apuesta de 1 a 10 créditos por línea. Una tirada cuesta líneas por apuesta.",
             "line_icon_1"),
            ("JACKPOT|JACKPOT|JACKPOT",
             "Five of the top icon on a line win the jackpot, only with all 20 lines played.|Cinco do ícone mais valioso numa linha ganham o jackpot, só com as 20 linhas jogadas.|Cinco del icono más valioso en una línea ganan el jackpot, solo con las 20 líneas jugadas.",
             "ic0_0"),
            ("SAFE BONUS|BÔNUS DOS COFRES|BONO DE LAS CAJAS",
             "Four or five safes with 20 lines played open the bonus. Each safe you open releases balls for your card.|Quatro ou cinco cofres com 20 linhas jogadas abrem o bônus. Cada cofre que você abre solta bolas para a sua cartela.|Cuatro o cinco cajas fuertes con 20 líneas jugadas abren el bono. Cada caja que abre suelta bolas para su cartón.",
             "ic9_0"),
            ("BINGO CARD|CARTELA DE BINGO|CARTÓN DE BINGO",
             "Balls that match your numbers are marked. A row, two rows, the middle row with the corners, the frame or the full card win card prizes.|As bolas que saem com os seus números são marcadas. Uma linha, duas linhas, a linha do meio com os cantos, a moldura ou a cartela cheia ganham prêmios.|Las bolas que coinciden con sus números se marcan. Una línea, dos líneas, la línea central con las esquinas, el marco o el cartón lleno ganan premios.",
             "diagram_pattern_1"),
            ("FREE BALL|BOLA GRÁTIS|BOLA GRATIS",
             "If the bonus ends one ball short of the frame or of the middle row with the corners, watch a video for one free ball.|Se o bônus terminar a uma bola da moldura ou da linha do meio com os cantos, assista a um vídeo e ganhe uma bola grátis.|Si el bono termina a una bola del marco o de la línea central con las esquinas, vea un vídeo y gane una bola gratis.",
             null),
        };
        for (int s = 0; s < sections.Length; s++)
        {
            float y = 330 - 170 * s;
            var (head, body, picture) = sections[s];
            if (picture != null)
                Add(page, "howPicture" + s, -760, y - 20, 150, 120)
                    .AddComponent(new Image { sprite = sprites.Load(picture), preserveAspect = true });
            // Text starts right of the pictures' column (x -835 to -685).
            Label(page, texts, "howHead" + s, head, 20, y + 44, 1280, 48, 40, headColour, bold: true, TextAlign.Left);
            Paragraph(page, texts, "howBody" + s, body, 20, y - 40, 1280, 112, 32);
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
        Label(page, texts, "payNotesHead", notesHead, NotesX, 330, NotesWidth, 56, 40, headColour, bold: true);
        Paragraph(page, texts, "payNotes", notes, NotesX, 20, NotesWidth, 520, 34);
        if (safePicture)
            Add(page, "paySafe", NotesX, -330, 176, 160).AddComponent(new Image { sprite = sprites.Load("ic9_0"), preserveAspect = true });
    }

    static void BuildSpeedAndDiagrams(SceneObject page, SpriteLibrary sprites, List<Text> texts)
    {
        Title(page, texts, "SPIN SPEED AND DIAGRAMS|VELOCIDADE E DIAGRAMAS|VELOCIDAD Y DIAGRAMAS");
        Paragraph(page, texts, "speedLabel", "Tap the speed to change it: a higher speed stops the reels sooner.|Toque na velocidade para mudá-la: uma velocidade maior para os rolos mais cedo.|Toque la velocidad para cambiarla: una velocidad mayor detiene los rodillos antes.",
            -485, 300, 760, 72, 30, TextAlign.Center);

        Label(page, texts, "linesHead", "PAY LINES|LINHAS DE PRÊMIO|LÍNEAS DE PREMIO", -485, 235, 760, 44, 36, headColour, bold: true);
        for (int i = 0; i < 20; i++)
        {
            float x = -785 + 150 * (i % 5), y = 165 - 125 * (i / 5);
            Add(page, "lineDiagram" + i, x, y, 130, 78)
                .AddComponent(new Image { sprite = sprites.Load("diagram_line_" + (i + 1)), preserveAspect = true });
            int n = i + 1;
            Label(page, texts, "lineDiagramLabel" + i, $"Line {n}|Linha {n}|Línea {n}", x, y - 52, 140, 28, 24, bodyColour);
        }

        Label(page, texts, "patternsHead", "CARD PATTERNS|PADRÕES DA CARTELA|FIGURAS DEL CARTÓN", 400, 400, 900, 48, 36, headColour, bold: true);
        for (int j = 0; j < 9; j++)
        {
            float x = 100 + 300 * (j % 3), y = 300 - 220 * (j / 3);
            Add(page, "patternDiagram" + j, x, y, 200, 100)
                .AddComponent(new Image { sprite = sprites.Load("diagram_pattern_" + (j + 1)), preserveAspect = true });
            int v = SlotConf.bingoPrize[j, 1];
            var name = patternNames[j].Split('|');
            Label(page, texts, "patternLabel" + j, $"{name[0]}\n{v} × bet|{name[1]}\n{v} × aposta|{name[2]}\n{v} × apuesta",
                x, y - 86, 290, 66, 26, bodyColour);
        }
        Paragraph(page, texts, "patternsNote",
            "Card prizes are per credit of bet per line. A pattern inside a bigger one already won adds nothing.|Os prêmios da cartela são por crédito de aposta por linha. Um padrão dentro de outro maior já ganho não soma nada.|Los premios del cartón son por crédito de apuesta por línea. Una figura dentro de otra mayor ya ganada no suma nada.",
            400, -320, 900, 80, 28);
    }

    // Page objects are named after their page, so that each can be found by name.
    static SceneObject Add(SceneObject page, string name, float x, float y, float w, float h) =>
        page.AddChild(page.name + "_" + name, x, y, w, h);

    static void Title(SceneObject page, List<Text> texts, string literal) =>
        Label(page, texts, "helpTitle", literal, 0, 470, 1400, 80, 64, titleColour, bold: true);

    static Text Label(SceneObject page, List<Text> texts, string name, string literal, float x, float y, float w, float h,
        float fontSize, Rgba colour, bool bold = false, TextAlign alignment = TextAlign.Center)
    {
        var o = Add(page, name, x, y, w, h);
        var t = o.AddComponent(new Text { text = literal, fontSize = fontSize, color = colour, bold = bold, alignment = alignment, bestFit = true });
        o.AddComponent<TextLang>();
        texts.Add(t);
        return t;
    }

    static void Paragraph(SceneObject page, List<Text> texts, string name, string literal, float x, float y, float w, float h, float fontSize,
        TextAlign alignment = TextAlign.TopLeft)
    {
        // Each language breaks into lines for the box's width at the body size; best fit shrinks what is still too tall.
        int chars = (int)(w / (fontSize * 0.56f));
        var wrapped = string.Join("|", literal.Split('|').Select(part => Wrap(part, chars)));
        Label(page, texts, name, wrapped, x, y, w, h, fontSize, bodyColour, alignment: alignment);
    }

    /// <summary>Breaks <paramref name="text"/> between words into lines of at most <paramref name="width"/> characters.</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new StringBuilder();
        int lineLength = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > width)
            {
                sb.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                sb.Append(' ');
                lineLength++;
            }
            sb.Append(word);
            lineLength += word.Length;
        }
        return sb.ToString();
    }
}
