/*
 * Builds tall help windows from a list of sections and lets the player scroll through them. The
 * generic Build stacks headings, texts and optional extra rows downwards with one running y, then
 * gives the scroll view the total height. ScrollBar reads that view each time it draws. The two
 * popups at the end supply their sections as static data, and PopupHelpCard also draws a grid of
 * keys through a section's Extra callback.
 */
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Services;

/// <summary>A help popup whose whole content comes with it, in sections that scroll.</summary>
public class PopupHelpScroll : Component
{
    public ScrollView scroll = null!;

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    /// <summary>One section of the content: a heading, a text, and optional rows drawn after the text.</summary>
    public sealed record Section(string Heading, string Text, Action<Node, Func<float>, Action<float>>? Extra = null);

    protected const float CONTENT_WIDTH = 560;

    protected static Node Build<T>(string name, string title, IReadOnlyList<Section> sections) where T : PopupHelpScroll, new()
    {
        const float height = 1160;
        var (root, card) = PopupFrame.Build(name, 660, height, PopupFrame.Level2);
        SetupUi.Fit(card);
        var c = root.AddComponent<T>();
        PopupFrame.Title(card, title, 62);
        // The view is 1160 - 124 - 150 = 886 high. Its centre lands at 580 - 124 - 443 = 13, so it
        // starts 124 below the card's top edge and ends 150 above the bottom, where the close
        // button sits.
        float viewH = height - 124 - 150;
        var view = card.CreateChild("Scroll", 0, height / 2 - 124 - viewH / 2, 600, viewH);
        c.scroll = view.AddComponent<ScrollView>();
        var content = c.scroll.Content;
        // The running position inside the content, which goes more negative further down. A
        // heading 40 high and a text 100 high take it from -10 to -54, then -158, and the gap
        // after the section to -180.
        float y = -10;
        int i = 0;
        foreach (var s in sections)
        {
            // A section with an empty heading starts straight with its text and takes no space for
            // the heading.
            if (s.Heading.Length > 0)
            {
                var h = SetupUi.FlowText(content, "Heading" + i, s.Heading, y, CONTENT_WIDTH, 32, Theme.Secondary, bold: true);
                y -= h.Node.Height + 4;
            }
            var body = SetupUi.FlowText(content, "Text" + i, s.Text, y, CONTENT_WIDTH, 28, Theme.Ink);
            y -= body.Node.Height + 4;
            // The callback reads and moves the same y through the two delegates. One that adds
            // rows has to set the new position, or the next section is laid over them.
            s.Extra?.Invoke(content, () => y, v => y = v);
            y -= 22;
            i++;
        }
        // Has to come after the loop, when y holds the bottom of the last section; the sign is
        // turned because heights are positive.
        c.scroll.ContentHeight = -y;
        // The bar covers x 288 to 296, just inside the view's right edge at 300. It is a child of
        // the view and not of the content, so it stays put while the text moves.
        view.CreateChild("Bar", 292, 0, 8, viewH).AddComponent(new ScrollBar { view = c.scroll });
        var scroll = c.scroll;
        ScrollHints.AddTo(view, () => scroll.MaxOffset, () => scroll.Offset);
        Ui.Button(card, "ButtonClose", "FECHAR", 0, -height / 2 + 80, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent).AsMain();
        return root;
    }
}

/// <summary>A thin thumb beside a scroll view that shows how far it is scrolled; hidden when nothing scrolls.</summary>
public sealed class ScrollBar : Component
{
    public ScrollView view = null!;

    public override bool Draws => true;

    public override void Draw(DrawContext ctx)
    {
        float max = view.MaxOffset;
        // No offset range means the content fits, and leaving here also keeps the division by max
        // below from dividing by zero.
        if (max <= 0) return;
        var rect = ctx.Rect;
        float total = view.MeasureContent();
        // The thumb takes the same share of the track as the visible part takes of the content: a
        // track of 886 with content of 1772 gives 443. The inner Max keeps content shorter than
        // the track from making the thumb longer than it, and the floor of 40 keeps it visible on
        // very long texts.
        float thumbH = MathF.Max(40, rect.H * rect.H / MathF.Max(rect.H, total));
        float t = Math.Clamp(view.Offset / max, 0, 1);
        // Only the space the thumb leaves free is shared out, so it touches the track's end
        // exactly at full scroll. With 443 free and t at 0.5 it starts 221.5 down.
        var thumb = new RectF(rect.X, rect.Y + (rect.H - thumbH) * t, rect.W, thumbH);
        ctx.Renderer.FillRoundedRect(rect, rect.W / 2, Theme.CardLine.Fade(ctx.Alpha * 0.6f));
        ctx.Renderer.FillRoundedRect(thumb, rect.W / 2, Theme.InkSoft.Fade(ctx.Alpha * 0.8f));
    }
}

/// <summary>How to play with the app: the menu's operations, the modes and the settings.</summary>
public sealed class PopupHelpBiggerFixed : PopupHelpScroll
{
    /// <summary>
    /// Shown from top to bottom in this order. The rules quoted here, such as the 20% interest, are
    /// plain text, so a change to the game's rules has to be made here by hand too.
    /// </summary>
    public static readonly Section[] Sections =
    {
        new("O banco da mesa", "O MesaBank substitui as notas de papel. Todos começam com o mesmo saldo e cada movimento de dinheiro é feito na maquininha desenhada na tela. Ninguém fica com saldo negativo, e a partida é salva depois de cada operação."),
        new("Quem é quem", "Jogando com cartões, cada jogador encosta o seu cartão no espaço marcado da maquininha. Sem cartões, cada jogador toca na sua cor."),
        new("Pagar ao banco", "Toque em pagar ao banco, digite o valor e identifique o jogador que paga. O valor sai do saldo dele: compras de terrenos, casas, hotéis, impostos e multas."),
        new("Receber do banco", "Toque em receber do banco, digite o valor e identifique quem recebe: salário, prêmios e tudo o que o banco paga."),
        new("Pagar outro jogador", "Digite o valor. Primeiro quem paga se identifica, depois quem recebe: o dinheiro passa de um saldo para o outro, como um aluguel."),
        new("Hipotecar e recuperar", "Para hipotecar, escolha o título de posse e identifique o dono: o banco paga o valor da hipoteca. Para recuperar, escolha o título hipotecado: só o dono pode pagar o valor da hipoteca mais 20% de juros."),
        new("Saldos e extrato", "Em saldos, veja quanto cada jogador tem, do maior para o menor. No extrato, o jogador se identifica e vê as suas últimas movimentações."),
        new("Objetivo", "No modo objetivo, o botão do objetivo mostra de novo a meta sorteada no começo da partida."),
        new("Balanço final", "Para terminar, abra o balanço final: cada jogador informa o que tem fora do banco, como títulos, casas e hotéis, e o app mostra a classificação com o vencedor. A partida salva é apagada."),
        new("Modos de jogo", "Objetivo: uma meta sorteada decide o vencedor.\nLeilão: antes do jogo, títulos de posse são leiloados com o preço caindo até alguém tocar no seu botão.\nImprevistos: cartas de eventos aparecem durante a partida e os jogadores cumprem o que elas pedem.\nTodos os modos podem ser combinados, ou nenhum, para uma partida clássica."),
        new("Configurações", "No botão de engrenagem você liga ou desliga o som, ajusta o volume da música e dos efeitos, reinicia a partida com os mesmos jogadores ou encerra a partida. A tecla voltar do aparelho, ou Esc no computador, fecha a janela aberta ou volta um passo."),
    };

    public static Node Build() => Build<PopupHelpBiggerFixed>("PopupHelpBiggerFixed", "COMO JOGAR", Sections);
}

/// <summary>How to lay a player card on the card machine, on a phone or tablet and on a computer.</summary>
public sealed class PopupHelpCard : PopupHelpScroll
{
    /// <summary>The keys that stand in for the cards, in the order of the keyboard.</summary>
    public static readonly (string key, string colour, Color4 color)[] Keys =
    {
        ("1", "roxo", Core.MyUtil.COLOR_PIN_PURPLE),
        ("2", "azul", Core.MyUtil.COLOR_PIN_BLUE),
        ("3", "verde", Core.MyUtil.COLOR_PIN_GREEN),
        ("4", "amarelo", Core.MyUtil.COLOR_PIN_YELLOW),
        ("5", "vermelho", Core.MyUtil.COLOR_PIN_RED),
        ("6", "cinza", Core.MyUtil.COLOR_PIN_GREY),
    };

    public static readonly Section[] Sections =
    {
        new("O seu cartão", "Cada jogador tem um cartão de jogador da cor do seu peão. O cartão tem pontos que a tela reconhece, e cada cor pertence a um só jogador."),
        new("No celular ou tablet", "Quando a maquininha pedir, encoste o cartão no espaço marcado da tela, com os pontos virados para a tela, e segure firme até o app mostrar o seu nome."),
        new("No computador", "Arraste com o mouse um dos cartões virtuais ao lado da leitora até o espaço marcado e solte. Ou pressione a tecla da sua cor, uma de 1 a 6:", KeyRows),
        new("Cartão não reconhecido?", "Tire o cartão e encoste de novo, bem apoiado. Um cartão de uma cor que não está na partida não é aceito: confira se está usando o seu."),
    };

    private static void KeyRows(Node content, Func<float> getY, Action<float> setY)
    {
        // Carries on from where the section's text ended, with 8 more of space.
        float y = getY() - 8;
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, colour, color) = Keys[i];
            // Even indexes go left and odd ones right. Rows 270 wide at -140 and 140 leave 10
            // between them and stay within the content width of 560.
            float x = i % 2 == 0 ? -140 : 140;
            var row = content.CreateChild("Key" + key, x, y - 36, 270, 72);
            row.AddComponent(new Image { Color = Color4.White, CornerRadius = 18, OutlineColor = Theme.CardLine, OutlineWidth = 2 });
            var cap = row.CreateChild("Cap", -96, 0, 56, 56);
            cap.AddComponent(new Image { Color = color, CornerRadius = 12, Shadow = 3 });
            Ui.Text(cap, "Key", key, 0, 0, 56, 56, 32, Color4.White, bold: true);
            Ui.Text(row, "Colour", colour, 36, 0, 170, 56, 28, Theme.Ink, bold: true, align: HAlign.Left);
            // The position moves on after the right-hand key, so Keys should hold an even number
            // of entries. Each line takes 84, the row's 72 and a gap of 12; six keys make three
            // lines and use 8 + 252 = 260.
            if (i % 2 == 1) y -= 84;
        }
        setY(y);
    }

    public static Node Build() => Build<PopupHelpCard>("PopupHelpCard", "COMO USAR O CARTÃO", Sections);
}
