using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>A match set up in the store the way the setup screens leave it.</summary>
public static class MatchSetup
{
    public static List<Player> Players(bool withCards, params (string name, ColorPinType color, long money)[] players)
    {
        Registration.StartMatch(TestMatch.Session, players);
        TestMatch.M.playWithCards = withCards;
        return TestMatch.M.players.ToList();
    }

    /// <summary>Lays a player card of the colour on the reader, as its two dots, for two frames, then lifts it.</summary>
    public static void LayCard(Driver drive, ColorPinType color)
    {
        var loop = drive.Loop;
        float w = loop.Device.ScreenWidth, h = loop.Device.ScreenHeight;
        var (low, high) = CardDots.For(color, w, new System.Numerics.Vector2(w / 2, h * 0.3f));
        loop.SetVirtualTouch(900, low);
        loop.SetVirtualTouch(901, high);
        drive.Frames(2);
        loop.RemoveVirtualTouch(900);
        loop.RemoveVirtualTouch(901);
        drive.Frame();
    }

    /// <summary>The keypad key of a colour's card (1 purple, 2 blue, 3 green, 4 yellow, 5 red, 6 grey).</summary>
    public static Key CardKey(ColorPinType color) => color switch
    {
        ColorPinType.Purple => Key.Kp1,
        ColorPinType.Blue => Key.Kp2,
        ColorPinType.Green => Key.Kp3,
        ColorPinType.Yellow => Key.Kp4,
        ColorPinType.Red => Key.Kp5,
        _ => Key.Kp6,
    };
}
