using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Events;

public sealed partial class PopupCard
{
    public const float CARD_WIDTH = 600;
    public const float CARD_HEIGHT = 960;
    /// <summary>No text of the card shrinks below this, so it reads from across the table.</summary>
    public const float MIN_TEXT_SIZE = 26;

    /// <summary>
    /// Builds the card popup: a face-down back that turns when touched, and the face with the title, the story,
    /// what to do and OK. The animator moves the card: arrive with a shake, wait face down, turn, face up.
    /// </summary>
    public static Node Build()
    {
        float screenH = GameLoop.Current?.ReferenceHeight ?? 1280;
        // Tagged for the back key: a card closed that way only ends the card, as OK would.
        var root = new Node("PopupCard") { Tag = PopupFrame.Level1, Size = new Vector2(GameLoop.ReferenceWidth, screenH) };
        Ui.Backdrop(root, screenH);
        var c = root.AddComponent<PopupCard>();

        // Displays shorter than the usual portrait one get the whole card, a little smaller.
        var fit = root.CreateChild("Fit", 0, 0, GameLoop.ReferenceWidth, screenH);
        float k = MathF.Min(1, (screenH - 80) / CARD_HEIGHT);
        fit.Scale = new Vector2(k, k);
        var card = fit.CreateChild("Card", 0, 0, CARD_WIDTH, CARD_HEIGHT);
        // Only the shadow: the back and the face draw the card, clipped to it while it turns.
        card.AddComponent(new Image { Fill = false, Color = Color4.White, CornerRadius = CardPictures.CORNER, Shadow = 12 });
        card.ClipChildren = true;

        var back = card.CreateChild("Back", 0, 0, CARD_WIDTH, CARD_HEIGHT);
        c.buttonTurn = back.AddComponent(new Button()).OnClick(c.OnClickTurn);
        // The back's picture and fixed words are one layer: drawn once while the card waits face down, the hint
        // pulsing over it.
        var picture = back.CreateChild("Picture", 0, 0, CARD_WIDTH, CARD_HEIGHT);
        picture.CachedLayer = true;
        picture.AddComponent(new Image { Fill = false, Picture = CardPictures.Back, RaycastTarget = false });
        var backTexts = new List<Node>
        {
            Ui.Text(picture, "BackTitle", "IMPREVISTO", 0, 392, 480, 64, 46, CardPictures.BackGold, bold: true).Node,
            Text(picture, "QuestionMark", "?", 0, 8, 300, 300, 200, CardPictures.BackNavy, bold: true).Node,
        };
        var hint = Ui.Text(back, "Hint", "Toque para virar", 0, -380, 480, 56, 34, Theme.OnDark, bold: true).Node;
        backTexts.Add(hint);

        var face = card.CreateChild("Face", 0, 0, CARD_WIDTH, CARD_HEIGHT);
        c.backgroundCard = face.AddComponent(new Image { Fill = false, Picture = c.backgroundGreen });
        var faceTexts = new List<Node>
        {
            Ui.Text(face, "Kicker", "IMPREVISTO", 0, 428, 520, 48, 32, Color4.White, bold: true).Node,
        };
        var badgeNode = face.CreateChild("Badge", 0, 350, 104, 104);
        c.badge = badgeNode.AddComponent(new Image { Shape = ImageShape.Circle, Color = Color4.White, Shadow = 4, Picture = CardPictures.BadgeGood });
        c.textKind = Text(face, "Kind", "", 0, 272, 520, 38, MIN_TEXT_SIZE, Color4.White, bold: true);
        faceTexts.Add(c.textKind.Node);

        var panel = Ui.Panel(face, "Panel", 0, -47.5f, 548, 575, Theme.Card, 28, 0).Node;
        c.textTitle = Text(panel, "Title", "", 0, 230, 488, 110, 42, Theme.Ink, bold: true, min: 30);
        // The title and the story keep one gap between them, however many lines each takes.
        c.textTitle.VAlign = VAlign.Bottom;
        c.textMessage = Text(panel, "Message", "", 0, 67.5f, 488, 145, 30, Theme.InkSoft);
        c.textMessage.VAlign = VAlign.Top;
        panel.CreateChild("Rule", 0, -18, 488, 3).AddComponent(new Image { Color = Theme.CardLine });
        var caption = panel.CreateChild("Caption", 0, -18, 230, 40);
        caption.AddComponent(new Image { Color = Theme.Card });
        c.textCaption = Text(caption, "Label", "O QUE FAZER", 0, 0, 230, 40, MIN_TEXT_SIZE, CardPictures.Green, bold: true);
        c.textAction = Text(panel, "Action", "", 0, -160, 488, 230, 32, Theme.Ink, bold: true);
        faceTexts.AddRange(new[] { c.textTitle.Node, c.textMessage.Node, c.textCaption.Node, c.textAction.Node });

        c.buttonOk = Ui.Button(face, "ButtonOK", "OK", 0, -412, 380, Theme.ButtonHeight, c.OnClickPayReciveOK,
            Color4.White, CardPictures.Green, fontSize: 44).AsMain();
        c.textButton = c.buttonOk.Node.Require("Label").GetComponent<Label>()!;
        faceTexts.Add(c.textButton.Node);
        face.SetActive(false);

        c.popupAnimator = root.AddComponent(new Animator());
        AddStates(c.popupAnimator, card, back, face, hint, backTexts, faceTexts);
        return root;
    }

    private static Label Text(Node parent, string name, string text, float x, float y, float w, float h, float size,
        Color4 color, bool bold = false, float min = MIN_TEXT_SIZE)
    {
        var l = Ui.Text(parent, name, text, x, y, w, h, size, color, bold);
        l.MinFontSize = MathF.Min(size, min);
        return l;
    }

    private static void AddStates(Animator anim, Node card, Node back, Node face, Node hint, List<Node> backTexts, List<Node> faceTexts)
    {
        void Show(bool faceUp, float textAlpha)
        {
            back.SetActive(!faceUp);
            face.SetActive(faceUp);
            // Texts cannot be squeezed sideways like the pictures: they fade while the card is edge on.
            foreach (var n in faceUp ? faceTexts : backTexts) n.Alpha = textAlpha;
        }

        // The first state is the one the popup opens in; the build leaves the card as its first frame.
        anim.AddState(new AnimationClip(STATE_ARRIVE, 0.5f, t =>
        {
            Show(false, 1);
            float s = 0.9f + 0.1f * Ease.BackOut(t);
            card.Scale = new Vector2(s, s);
            card.X = MathF.Sin(t * 5 * MathF.PI) * 24 * (1 - t);
        })
        { Next = STATE_FACE_DOWN });
        anim.AddState(new AnimationClip(STATE_FACE_DOWN, 1.6f, t =>
        {
            Show(false, 1);
            card.Scale = Vector2.One;
            card.X = 0;
            hint.Alpha = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Cos(t * 2 * MathF.PI));
        })
        { Loop = true });
        anim.AddState(new AnimationClip(STATE_TURN, TURN_SECONDS, t =>
        {
            // Edge on at the middle of the turn, where the back gives way to the face.
            float sx = MathF.Abs(MathF.Cos(t * MathF.PI));
            bool faceUp = t >= 0.5f;
            Show(faceUp, MathF.Max(0, (sx - 0.35f) / 0.65f));
            card.Scale = new Vector2(MathF.Max(sx, 0.001f), 1 + 0.06f * MathF.Sin(t * MathF.PI));
            card.X = 0;
        })
        { Next = STATE_CARD });
        anim.AddState(new AnimationClip(STATE_CARD, 0.01f, _ =>
        {
            Show(true, 1);
            card.Scale = Vector2.One;
            card.X = 0;
        }));
        anim.AddTransition(STATE_ARRIVE, TRIGGER_TURN, STATE_TURN);
        anim.AddTransition(STATE_FACE_DOWN, TRIGGER_TURN, STATE_TURN);
        card.Scale = new Vector2(0.9f, 0.9f);
    }
}
