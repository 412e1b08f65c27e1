using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>
/// One player card of the desktop's tray. The pointer drags it; laid on the reader it puts its two dots
/// on the screen as touches, so the reader sees it as it would see a real card, and after a second it
/// goes back to its slot by itself.
/// </summary>
public sealed class VirtualCard : Component
{
    public enum State { InTray, Dragging, Laid, Returning }

    /// <summary>Real fingers have small ids; the dots of a laid card use ids from here on.</summary>
    public const int FINGER_BASE = 1000;
    /// <summary>Game seconds a laid card stays on the reader: many frames of reading.</summary>
    public const float LAID_SECONDS = 1f;
    public const float WIDTH = 150f;
    public const float HEIGHT = 96f;

    public ColorPinType color;
    public State state = State.InTray;

    private VirtualCardTray tray = null!;
    private Node slot = null!;
    private Node dotLow = null!, dotHigh = null!;
    private int dragFinger = -1;
    private Vector2 grabOffset;
    private float laidTime;

    public int FingerLow => FINGER_BASE + 2 * (int)color;
    public int FingerHigh => FINGER_BASE + 2 * (int)color + 1;

    public override bool ReceivesPointer => true;

    internal void Init(VirtualCardTray owner, Node slotNode, ColorPinType pin, Node low, Node high)
    {
        tray = owner;
        slot = slotNode;
        color = pin;
        dotLow = low;
        dotHigh = high;
    }

    public static string ColorName(ColorPinType color) => color switch
    {
        ColorPinType.Yellow => "Amarelo",
        ColorPinType.Blue => "Azul",
        ColorPinType.Green => "Verde",
        ColorPinType.Red => "Vermelho",
        ColorPinType.Purple => "Roxo",
        ColorPinType.Grey => "Cinza",
        _ => throw new ErroException("VirtualCard", "Tipo da cor inexistente"),
    };

    public override void OnPointerDown(PointerEvent e)
    {
        // The dots of a laid card land on the card itself; they must not pick it up.
        if (e.FingerId >= FINGER_BASE || dragFinger >= 0) return;
        RemoveTouches();
        Loop.Tweens.Kill(Node);
        dragFinger = e.FingerId;
        state = State.Dragging;
        grabOffset = Loop.ScreenRect(Node).Center - e.Position;
        RaiseAboveAll();
        Node.Scale = new Vector2(1.08f);
        Lift(true);
        ShowDotsOnCard();
    }

    public override void OnPointerDrag(PointerEvent e)
    {
        if (e.FingerId != dragFinger) return;
        Node.WorldPosition = Loop.ReferenceToWorld(e.Position + grabOffset);
    }

    public override void OnPointerUp(PointerEvent e)
    {
        if (e.FingerId != dragFinger) return;
        dragFinger = -1;
        Node.Scale = Vector2.One;
        Lift(false);
        if (tray.IsOverReader(e.Position)) Lay();
        else SlideBack();
    }

    /// <summary>Puts the card on the reader at once and lays its dots.</summary>
    public void Lay()
    {
        Loop.Tweens.Kill(Node);
        dragFinger = -1;
        RaiseAboveAll();
        Node.Scale = new Vector2(CardDots.LaidScale);
        Node.WorldPosition = tray.ReaderWorldCenter();
        state = State.Laid;
        laidTime = 0;

        // Near the centre line the dots are shifted onto their half of the screen; the card goes with them,
        // so that the dots stay where the card shows them and never touch what lies beside it.
        float width = Loop.Device.ScreenWidth;
        float k = CardDots.LaidScale * width / GameLoop.ReferenceWidth;
        var centerPx = Loop.ReferenceToPixel(Loop.WorldToReference(Node.WorldPosition));
        var (low, high) = CardDots.For(color, width, centerPx);
        var shiftPx = low - (centerPx + CardDots.OnCard(color).low * k);
        Node.WorldPosition += shiftPx * (GameLoop.ReferenceWidth / width);
        ShowDotsOnCard();
        Loop.SetVirtualTouch(FingerLow, low);
        Loop.SetVirtualTouch(FingerHigh, high);
    }

    public override void Update()
    {
        if (state == State.InTray) return;
        if (!tray.IsUsable)
        {
            ReturnNow();
            return;
        }
        if (state == State.Dragging && !FingerStillDown())
        {
            // The finger went away without a release (the window lost it): nothing was laid.
            dragFinger = -1;
            Node.Scale = Vector2.One;
            Lift(false);
            SlideBack();
        }
        else if (state == State.Laid)
        {
            laidTime += Time.DeltaTime;
            if (laidTime >= LAID_SECONDS) SlideBack();
        }
    }

    private bool FingerStillDown()
    {
        foreach (var t in Loop.Input.Touches)
            if (t.FingerId == dragFinger) return true;
        return false;
    }

    /// <summary>Slides back to the tray slot; the dots leave the screen at once.</summary>
    public void SlideBack()
    {
        RemoveTouches();
        ShowDotsOnCard();
        state = State.Returning;
        var target = slot.WorldPosition;
        Loop.Tweens.ScaleTo(Node, Vector2.One, 0.25f, Ease.QuadOut);
        Loop.Tweens.Move(Node, target, 0.25f, Ease.QuadOut, onComplete: Settle);
    }

    /// <summary>Back in the slot without sliding (the tray was hidden or closed).</summary>
    public void ReturnNow()
    {
        Loop.Tweens.Kill(Node);
        dragFinger = -1;
        RemoveTouches();
        ShowDotsOnCard();
        Node.Scale = Vector2.One;
        Lift(false);
        Settle();
    }

    private void Settle()
    {
        if (Node.IsDestroyed || slot.IsDestroyed) return;
        Node.SetParent(slot);
        Node.Position = Vector2.Zero;
        Node.Scale = Vector2.One;
        state = State.InTray;
    }

    /// <summary>A card in the hand casts a longer shadow than one lying down.</summary>
    private void Lift(bool inHand)
    {
        var image = Node.GetComponent<Image>();
        if (image != null) image.Shadow = inHand ? 14 : 5;
    }

    private void RaiseAboveAll()
    {
        var root = Node;
        while (root.Parent != null) root = root.Parent;
        var world = Node.WorldPosition;
        Node.SetParent(root);
        Node.WorldPosition = world;
    }

    private void ShowDotsOnCard()
    {
        var (low, high) = CardDots.OnCard(color);
        dotLow.Position = low;
        dotHigh.Position = high;
    }

    private void RemoveTouches()
    {
        var loop = LoopOrNull;
        if (loop == null) return;
        loop.RemoveVirtualTouch(FingerLow);
        loop.RemoveVirtualTouch(FingerHigh);
    }

    public override void OnDestroy() => RemoveTouches();
}
