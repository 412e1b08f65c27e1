/*
 * Shows one page at a time, made of a title, a picture and a message, with a row of dots marking
 * the position. Build copies Pages into three parallel lists and wires the controls; Start then
 * makes one dot per message and shows the first page. The arrows move index and call ShowPage,
 * which refreshes the dot, the texts, the picture, the arrows and the layout together.
 */
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>The paged presentation of the game modes and the boards, with a dot per page.</summary>
public sealed class PopupNewMod : Component
{
    /// <summary>
    /// Top padding of the column when the page has no title; the smaller value below applies when
    /// the title takes up the top.
    /// </summary>
    public const float INSET_NO_TITLE = 78;
    public const float INSET_WITH_TITLE = 30;

    /// <summary>
    /// The three lists are read with the same index, so they need equal lengths. The length of
    /// messages decides how many pages there are.
    /// </summary>
    public List<string> messages = new();
    public List<string> titles = new();
    public List<string> images = new();
    public Label textMessage = null!, textTitle = null!;
    public Image image = null!;
    public Node spawnBullets = null!;
    /// <summary>
    /// Each dot needs its own Node and Image, since the dots are coloured one by one.
    /// </summary>
    public PopupTemplate templateBullets = new("Bullet", () =>
    {
        var n = new Node("Bullet") { Size = new System.Numerics.Vector2(20, 20) };
        n.AddComponent(new Image { Shape = ImageShape.Circle });
        return n;
    });
    public VerticalLayout verticalLayout = null!;
    public List<Image> bullets = new();
    /// <summary>
    /// Zero-based page number, kept between 0 and messages.Count - 1 by the checks in the two arrow
    /// handlers.
    /// </summary>
    public int index;
    public Color4 colorSelected = new(1, 1, 1, 1);
    public Color4 colorNormal = new(0, 0.29f, 0.45f, 1);
    public Node arrowBack = null!, arrowNext = null!;

    /// <summary>
    /// Adding an entry here is enough for a new page: Build copies it to the lists and Start makes
    /// its dot.
    /// </summary>
    public static readonly (string title, string picture, string message)[] Pages =
    {
        ("MODO OBJETIVO", SetupPictures.ModeGoal,
            "Antes da partida, o app sorteia um objetivo para a mesa, como construir casas ou juntar coleções de terrenos. Quem cumprir o objetivo primeiro vence! A meta pode ser vista de novo a qualquer momento no menu do jogo."),
        ("MODO LEILÃO", SetupPictures.ModeAuction,
            "Antes do jogo começar, alguns títulos de posse vão a leilão, um de cada vez. O preço começa alto e vai caindo: o primeiro jogador que tocar no seu botão leva o terreno pelo preço da hora."),
        ("MODO IMPREVISTOS", SetupPictures.ModeUnexpected,
            "Durante a partida, cartas de imprevisto aparecem em momentos aleatórios. Leia a carta em voz alta e cumpram o que ela pede: pode ser uma boa notícia ou um grande problema para todos."),
        ("TABULEIROS", SetupPictures.ModeBoards,
            "O MesaBank joga com duas edições do tabuleiro: a 2018 e a app. Toque em TABULEIRO para escolher a sua; os títulos de posse e as cartas de imprevisto seguem a edição escolhida."),
    };

    /// <summary>
    /// Runs after Build has filled the lists; pages added to them later would get no dot.
    /// </summary>
    public override void Start()
    {
        bullets.Clear();
        for (int i = 0; i < messages.Count; i++)
        {
            var dot = templateBullets.Build();
            spawnBullets.AddChild(dot);
            // Centres the row on its parent with 36 between dot centres. Four pages give -54, -18,
            // 18 and 54.
            dot.X = (i - (messages.Count - 1) / 2f) * 36;
            var img = dot.RequireComponent<Image>();
            img.Color = colorNormal;
            bullets.Add(img);
        }
        index = 0;
        ShowPage();
    }

    public void OnClickNext()
    {
        if (index + 1 >= messages.Count) return;
        // The old dot has to be reset before index moves, because ShowPage only colours the new
        // one.
        bullets[index].Color = colorNormal;
        index++;
        ShowPage();
    }

    public void OnClickBack()
    {
        // On the first page the press does nothing, so index cannot fall below zero.
        if (index <= 0) return;
        bullets[index].Color = colorNormal;
        index--;
        ShowPage();
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    /// <summary>
    /// Expects index to point at an existing page: the dot is range-checked, the three lists are
    /// not, so at least one page is required.
    /// </summary>
    private void ShowPage()
    {
        if (index < bullets.Count) bullets[index].Color = colorSelected;
        textMessage.Text = messages[index];
        textTitle.Text = titles[index];
        image.PictureName = images[index];
        // The arrows fade where they lead nowhere.
        arrowBack.Alpha = index > 0 ? 1 : 0.3f;
        // Only the opacity changes here; the range checks in the click handlers are what stop a
        // press at either end.
        arrowNext.Alpha = index + 1 < messages.Count ? 1 : 0.3f;
        UpdateVerticalLayout();
    }

    /// <summary>
    /// Must follow the title's assignment in ShowPage, as it reads that text. An empty title is
    /// hidden and the top padding grows from 30 to 78; Layout runs last so that it places the
    /// column with both changes.
    /// </summary>
    private void UpdateVerticalLayout()
    {
        bool empty = string.IsNullOrEmpty(textTitle.Text);
        textTitle.Node.SetActive(!empty);
        verticalLayout.PaddingTop = empty ? INSET_NO_TITLE : INSET_WITH_TITLE;
        verticalLayout.Layout();
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupNewMod", 640, 1060);
        SetupUi.Fit(card);
        var c = root.AddComponent<PopupNewMod>();
        foreach (var (title, picture, message) in Pages)
        {
            c.titles.Add(title);
            c.images.Add(picture);
            c.messages.Add(message);
        }
        // Padding 30, title 70, picture 320, message 330 and two gaps of 18 add up to 786 of the
        // 820 available.
        var column = card.CreateChild("Column", 0, 90, 580, 820);
        c.verticalLayout = column.AddComponent(new VerticalLayout { PaddingTop = INSET_WITH_TITLE, Spacing = 18 });
        c.textTitle = Ui.Text(column, "Title", "", 0, 0, 560, 70, Theme.TitleSize, Theme.Ink, bold: true);
        var art = column.CreateChild("Image", 0, 0, 560, 320);
        art.AddComponent(new Image { Color = Theme.Table, CornerRadius = 22 });
        c.image = art.CreateChild("Picture", 0, 0, 300, 300).AddComponent(new Image { Fill = false });
        c.textMessage = Ui.Text(column, "Message", "", 0, 0, 560, 330, 28, Theme.InkSoft, valign: VAlign.Top);

        // The dots lie on a dark strip so that the white one of the current page shows.
        var strip = Ui.Panel(card, "Pages", 0, -360, 380, 64, Theme.Table, 32, 0).Node;
        // Dots 20 wide at steps of 36 fill this width of 200 with six pages; the present four span
        // 128.
        c.spawnBullets = strip.CreateChild("Bullets", 0, 0, 200, 24);
        var back = SetupUi.IconButton(card, "ButtonPrevious", IconPictures.Prev, -250, -360, c.OnClickBack, Theme.Secondary, Color4.White, 88);
        var next = SetupUi.IconButton(card, "ButtonNext", IconPictures.Next, 250, -360, c.OnClickNext, Theme.Secondary, Color4.White, 88);
        c.arrowBack = back.Node;
        c.arrowNext = next.Node;
        Ui.Button(card, "ButtonClose", "ENTENDI", 0, -460, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent).AsMain();
        return root;
    }
}
