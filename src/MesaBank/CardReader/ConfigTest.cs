/*
 * Maps a frame's angle band, and for two of the bands the screen half, to one of six colours for
 * the base class to tally.
 */
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.CardReader;

/// <summary>The first card test bench: two observations decide, and the halves are split at the screen's middle pixel.</summary>
public sealed class ConfigTest : CardTestBench
{
    public const int COUNTER_TO_READ_CARD = 2;

    protected override int CounterToRead => COUNTER_TO_READ_CARD;
    protected override bool CountsPinkAndOrange => false;

    public static ConfigTest Build(Node root) => BuildScreen<ConfigTest>(root, "Teste de cartões");

    protected override void Classify(float angle)
    {
        float half = Loop.Device.ScreenWidth / 2;
        switch (AngleBands.Of(angle))
        {
            case AngleBand.Horizontal: Count(ColorPinType.Red); break;
            // The higher dot picks the half here, the lower one in the vertical band. An x equal
            // to half counts as right: on a width of 1080, 540 gives Blue.
            case AngleBand.RisingRight: Count(point2.X < half ? ColorPinType.Purple : ColorPinType.Blue); break;
            case AngleBand.Vertical: Count(point1.X < half ? ColorPinType.Green : ColorPinType.Grey); break;
            case AngleBand.RisingLeft: Count(ColorPinType.Yellow); break;
        }
    }
}
