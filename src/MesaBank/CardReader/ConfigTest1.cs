using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>
/// The second card test bench: one observation decides, eight colours by band and half, and the dots
/// fade when every finger is lifted.
/// </summary>
public sealed class ConfigTest1 : CardTestBench
{
    public const int COUNTER_TO_READ_CARD = 1;

    public int amountTouches;

    protected override int CounterToRead => COUNTER_TO_READ_CARD;
    protected override bool CountsPinkAndOrange => true;

    public static ConfigTest1 Build(Node root) => BuildScreen<ConfigTest1>(root, "Teste de cartões 1");

    public bool IsDotsOnLeftSide(float posX1, float posX2)
    {
        float width = Loop.Device.ScreenWidth;
        return MathF.Min(posX1, posX2) < width - MathF.Max(posX1, posX2);
    }

    protected override void Classify(float angle)
    {
        // Remembered so that lifting a card of two or more dots fades them too.
        amountTouches = Loop.Input.Touches.Count;
        bool left = IsDotsOnLeftSide(point1.X, point2.X);
        switch (AngleBands.Of(angle))
        {
            case AngleBand.Horizontal: Count(left ? ColorPinType.Red : ColorPinType.Grey); break;
            case AngleBand.RisingRight: Count(left ? ColorPinType.Purple : ColorPinType.Blue); break;
            case AngleBand.Vertical: Count(left ? ColorPinType.Pink : ColorPinType.Orange); break;
            case AngleBand.RisingLeft: Count(left ? ColorPinType.Yellow : ColorPinType.Green); break;
        }
    }

    protected override void OnFewTouches(int count)
    {
        if (count == 1)
        {
            sprite.Color = Color4.White;
            amountTouches = 1;
        }
        else if (amountTouches > 0)
        {
            amountTouches = 0;
            sprite.Color = Color4.White;
            foreach (var dot in dots.Values)
                if (!dot.Node.IsDestroyed) dot.DecreaseAlpha();
        }
    }

    protected override void OnDotMoved(TestDot dot) => dot.RevertAlphaDefault();
}
