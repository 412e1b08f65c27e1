/*
 * Builds the auction screen in code and hands its nodes, labels and buttons to a ConfigAuction
 * component, whose other half drives them. Build sets three panels side by side on one strip, and
 * sliding that strip brings a panel into view. The component is created before the panels because
 * their builders fill its fields and bind its click handlers. Everything made for player button i
 * goes into parallel lists at index i, the same index as in the players array, so the creation
 * order matters.
 */
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Setup;
using MesaBank.Widgets;

namespace MesaBank.Auction;

public sealed partial class ConfigAuction
{
    /// <summary>Centres of the six player buttons: three down each long side of the display.</summary>
    public static readonly Vector2[] POINT_POSITIONS =
    {
        new(-246, 255), new(-246, 0), new(-246, -255),
        new(246, 255), new(246, 0), new(246, -255),
    };
    /// <summary>
    /// Rows 255 apart leave a gap of 45 between buttons 210 high. The inner edges lie at x = ±146,
    /// which leaves 292 for the deed card, 270 wide.
    /// </summary>
    public static readonly Vector2 POINT_SIZE = new(200, 210);

    /// <summary>Builds the "Auction" scene: the top bar and a strip of three panels (amount, board, buttons and auction).</summary>
    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        float h = canvas.Height;
        var c = root.CreateChild("ConfigAuction").AddComponent<ConfigAuction>();

        var strip = canvas.CreateChild("Popup", 0, 0, GameLoop.ReferenceWidth, h);
        c.popup = strip;
        // The markers hang on the canvas, not on the strip, so they stay put while it slides.
        // Start reads their world positions as slide targets. Each x is the negative of its
        // panel's x: with the strip at -1440, the panel at 1440 sits in the centre.
        c.T_POS_X_POPUP_AMOUNT_PLACES = canvas.CreateChild("T_POS_X_POPUP_AMOUNT_PLACES", 0, 0);
        c.T_POS_X_POPUP_BOARD = canvas.CreateChild("T_POS_X_POPUP_BOARD", -720, 0);
        c.T_POS_X_POPUP_FINGER_POINTS = canvas.CreateChild("T_POS_X_POPUP_FINGER_POINTS", -1440, 0);
        // The auction view rises off the top while the machine comes up from below it.
        c.T_POS_X_POPUP_FINGER_POINTS_MACHINE = canvas.CreateChild("T_POS_X_POPUP_FINGER_POINTS_MACHINE", -1440, h);

        BuildAmounts(Content(strip.CreateChild("StepAmount", 0, 0, GameLoop.ReferenceWidth, h)), c);
        BuildBoard(Content(strip.CreateChild("StepBoard", 720, 0, GameLoop.ReferenceWidth, h)), c);
        BuildFingerPoints(strip.CreateChild("StepFingerPoints", 1440, 0, GameLoop.ReferenceWidth, h), c, h);

        var (back, _) = SetupUi.TopBar(canvas, "LEILÃO", c.OnClickBack, c.OnClickSettings);
        // ChangeToStep hides this button in step 1 and shows it in step 2; StartStep4 hides it
        // again.
        c.buttonBack = back!.Node;
        c.textTitle = canvas.Require("Title").RequireComponent<Label>();
    }

    /// <summary>
    /// The layouts are made for a 9:16 display; on a squatter one (a tablet) they shrink as a whole so
    /// that nothing overlaps.
    /// </summary>
    private static Node Content(Node panel)
    {
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        var content = panel.CreateChild("Content", 0, 0, GameLoop.ReferenceWidth, 1280);
        // A display 960 high gives 0.75, while one of 1280 or more keeps 1, so the layout never
        // grows.
        float k = MathF.Min(1f, h / 1280f);
        content.Scale = new Vector2(k, k);
        return content;
    }

    private static void BuildAmounts(Node panel, ConfigAuction c)
    {
        Ui.Text(panel, "Question", "Quantos títulos de posse vão a leilão?", 0, 440, 640, 70, 36, Theme.OnDark, bold: true);
        Ui.Text(panel, "Hint", "Os títulos são sorteados do tabuleiro escolhido e leiloados um de cada vez.", 0, 365, 600, 80, 26, Theme.OnDarkSoft);
        // The order must match the button numbers, since handlers[i] goes to ButtonAmount(i + 1).
        Action[] handlers = { c.OnClickAmount1, c.OnClickAmount2, c.OnClickAmount3, c.OnClickAmount4, c.OnClickAmount5, c.OnClickAmount6 };
        for (int i = 0; i < 6; i++)
        {
            bool all = i == 5;
            // Even indexes go left and odd ones right, and the integer division picks the row: i =
            // 3 gives x = 165, y = 190 - 215 = -25.
            float x = i % 2 == 0 ? -165 : 165, y = 190 - i / 2 * 215;
            var n = panel.CreateChild("ButtonAmount" + (i + 1), x, y, 300, 190);
            n.AddComponent(new Image { Color = all ? Theme.Accent : Theme.Card, CornerRadius = Theme.Radius, Shadow = 8 });
            n.AddComponent(new Button()).OnClick(handlers[i]);
            // The first five labels start empty because their numbers depend on the players and
            // the board; LabelAmounts fills them at Start and leaves the sixth as it is.
            var label = Ui.Text(n, "Label", all ? TEXT_ALL : "", 0, 22, 276, 96, all ? 44 : 72, all ? Color4.White : Theme.Ink, bold: true);
            label.MinFontSize = 36;
            c.buttonTexts.Add(label);
            c.buttonCaptions.Add(Ui.Text(n, "Caption", "títulos", 0, -52, 276, 40, 26, all ? Theme.OnDark : Theme.InkSoft));
        }
    }

    private static void BuildBoard(Node panel, ConfigAuction c)
    {
        Ui.Text(panel, "Heading", "COMO FUNCIONA", 0, 440, 600, 70, 40, Theme.OnDark, bold: true);
        panel.CreateChild("Picture", 0, 255, 600, 260).AddComponent(new Image { Fill = false, PictureName = AuctionPictures.HowItWorks });
        var card = Ui.Panel(panel, "Explanation", 0, -125, 640, 470, Theme.Card, Theme.Radius, 8).Node;
        // Empty until ChooseAmount writes the explanation for the chosen number of deeds, just
        // before the slide to this panel.
        c.textBoard = Ui.Text(card, "TextBoard", "", 0, 0, 584, 430, 29, Theme.Ink, align: HAlign.Left);
        Ui.Button(panel, "ButtonNext2", "PRÓXIMO", 0, -450, 480, 110, c.OnClickNext2, Theme.Accent, fontSize: 42);
    }

    private static void BuildFingerPoints(Node panel, ConfigAuction c, float h)
    {
        // Chosen in step 3 and held in step 4: the buttons belong to both views.
        var buttons = Content(panel);
        var choose = buttons.CreateChild("Step3a", 0, 0, GameLoop.ReferenceWidth, 1280);
        // The auction view keeps the display's size: the card machine comes in inside it, at its own scale.
        var auction = panel.CreateChild("Step3b", 0, 0, GameLoop.ReferenceWidth, h);
        // Hiding step3a takes away the heading, arrows, help and next button but leaves the player
        // buttons, which are its siblings.
        c.step3a = choose;
        c.step3b = auction;

        Action[] handlers = { c.OnClickPoint1, c.OnClickPoint2, c.OnClickPoint3, c.OnClickPoint4, c.OnClickPoint5, c.OnClickPoint6 };
        for (int i = 0; i < 6; i++)
        {
            var at = POINT_POSITIONS[i];
            var n = buttons.CreateChild("ButtonPoint" + (i + 1), at.X, at.Y, POINT_SIZE.X, POINT_SIZE.Y);
            var sprite = n.AddComponent(new Image { Color = COLOR_FINGER_POINT_DEFAULT, CornerRadius = 34, Shadow = 10, OutlineColor = Color4.White.Fade(0.85f), OutlineWidth = 5 });
            // The press counts rather than the release, so the first finger down buys at the price
            // of that moment.
            var b = n.AddComponent(new Button { FireOnPress = true });
            b.OnClick(handlers[i]);
            n.CreateChild("Finger", 0, 22, 120, 120).AddComponent(new Image { Fill = false, PictureName = AuctionPictures.Finger, Color = Color4.White.Fade(0.8f) });
            var name = Ui.Text(n, "Name", "LIVRE", 0, -70, 184, 48, 30, Color4.White, bold: true);
            var x = n.CreateChild("X", 0, 22, 140, 140);
            x.AddComponent(new Image { Fill = false, PictureName = AuctionPictures.Cross });
            // UpdateButtons shows the X when the bank does not let this player bid.
            x.SetActive(false);
            c.buttonList.Add(b);
            c.buttonSprites.Add(sprite);
            var mark = n.CreateChild("Mark", -64, 70, 56, 56).AddComponent(new Image { Shape = ImageShape.Circle, OutlineColor = Color4.White, OutlineWidth = 4 });
            mark.Node.SetActive(false);
            c.buttonMarks.Add(mark);
            c.buttonNames.Add(name);
            c.buttonXs.Add(x);
            // Two arrows on the inner side point at a free button.
            int dir = at.X < 0 ? -1 : 1;
            for (int k = 0; k < 2; k++)
            {
                // For a left button at x = -246 the arrow stands at -246 + 124 = -122. SetArrows
                // expects the pair of button i at indexes 2i and 2i + 1.
                var arrow = choose.CreateChild("Arrow" + (i + 1) + (k == 0 ? "a" : "b"), at.X - dir * (POINT_SIZE.X / 2 + 24), at.Y + (k == 0 ? 48 : -48), 28, 40);
                arrow.AddComponent(new Image { Fill = false, PictureName = dir < 0 ? AuctionPictures.ArrowLeft : AuctionPictures.ArrowRight, Color = Theme.Gold });
                // Half a second of phase is 3 radians in Bob, nearly half a cycle, so the two
                // arrows swing almost opposite each other.
                arrow.AddComponent(new Bob { direction = dir, phase = k * 0.5f });
                c.buttonArrows.Add(arrow);
            }
        }

        Ui.Text(choose, "Heading", "ESCOLHA SEU BOTÃO", 0, 445, 600, 70, 40, Theme.OnDark, bold: true);
        var help = Ui.Panel(choose, "Instruction", 0, 0, 220, 520, Theme.Card, 22, 8).Node;
        help.CreateChild("Finger", 0, 180, 100, 100).AddComponent(new Image { Fill = false, PictureName = AuctionPictures.Finger, Color = Theme.Secondary });
        Ui.Text(help, "Text", "Na sua vez, toque no botão mais perto de onde você está sentado.\n\nDepois toque em PRÓXIMO.", 0, -50, 196, 380, 26, Theme.Ink);
        c.textTurn = Ui.Text(choose, "TextTurn", "", 0, -560, 600, 50, 32, Theme.OnDark);
        // Hidden by OnClickNext2 and again after each confirmed player, then shown once the
        // current one has picked a button.
        c.buttonNext = Ui.Button(choose, "ButtonNext", "PRÓXIMO", 0, -450, 480, 110, c.OnClickNext3, Theme.Accent, fontSize: 42).Node;

        BuildAuctionView(auction, c, h);
    }

    private static void BuildAuctionView(Node auction, ConfigAuction c, float h)
    {
        // One display below the view's centre. BuyAuctionedPlace puts the machine here and raises
        // the strip by h, so -h + h brings it to the centre.
        c.T_POS_POPUP_MACHINE = auction.CreateChild("T_POS_POPUP_MACHINE", 0, -h);
        var view = Content(auction);
        c.textPrice2 = view.CreateChild("TextPrice2", 0, 450, 600, 150).AddComponent(new UpsideDownText { FontSize = 62, Color = Theme.Gold });
        c.textPrice1 = Ui.Text(view, "TextPrice1", TEXT_PRICE, 0, -450, 600, 150, 62, Theme.Gold, bold: true);
        c.textPrice1.MinFontSize = 60;

        var card = Ui.Panel(view, "Card", 0, 0, 270, 470, Theme.Card, 18, 10).Node;
        c.spriteStrip = Ui.Panel(card, "Strip", 0, 162, 246, 122, Theme.Secondary, 10, 0);
        // ActiveNextPlace finds this node by the name "Label" to set an ink that reads on the
        // deed's colour; under another name the ink would silently stay white.
        Ui.Text(c.spriteStrip.Node, "Label", "TÍTULO DE POSSE", 0, 0, 230, 40, 22, Color4.White, bold: true);
        c.textNamePlace1 = Ui.Text(card, "TextNamePlace1", "", 0, 46, 246, 100, 36, Theme.Ink, bold: true);
        card.CreateChild("Rule", 0, -14, 210, 3).AddComponent(new Image { Color = Theme.CardLine });
        c.textPrintedPrice = Ui.Text(card, "TextPrintedPrice", "", 0, -82, 246, 96, 26, Theme.Ink);
        c.textLot = Ui.Text(card, "TextLot", "", 0, -188, 246, 40, 22, Theme.InkSoft, bold: true);
    }

    /// <summary>Moves an arrow to and fro so that a free button catches the eye.</summary>
    private sealed class Bob : Component
    {
        public int direction;
        public float phase;
        /// <summary>
        /// NaN means the resting place has not been taken yet; the first Update takes it from the
        /// node.
        /// </summary>
        private float baseX = float.NaN;

        public override void Update()
        {
            if (float.IsNaN(baseX)) baseX = Node.X;
            float t = (float)Time.GameTime + phase;
            // The sine is mapped to 0..1, so the arrow moves 0 to 8 units towards its button,
            // about once a second. Working from baseX each frame keeps it from drifting.
            Node.X = baseX + direction * 8 * (0.5f + 0.5f * MathF.Sin(t * 6));
        }
    }
}
