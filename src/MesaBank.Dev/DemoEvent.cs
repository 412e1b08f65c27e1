using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Events;
using MesaBank.Services;
using MesaBank.Table;

namespace MesaBank.Dev;

/// <summary>
/// "--demo-event good|bad|down|N": two players, the game screen after the intro, and an event card shown there
/// as soon as it is up (a good or a bad one turned face up, one face down, or card N of the deck face up).
/// </summary>
public sealed class DemoEvent : Component
{
    public enum Kind { Good, Bad, Down }

    public Kind kind;
    /// <summary>A card of the deck by its index, shown face up, instead of one chosen by its kind.</summary>
    public int? index;
    private int framesLeft = 2;

    /// <summary>The option's value: "good", "bad", "down", or a deck index; none when it is neither.</summary>
    public static (Kind kind, int? index)? Parse(string value)
    {
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) return (Kind.Down, n);
        if (Enum.TryParse<Kind>(value, ignoreCase: true, out var k) && Enum.IsDefined(k)) return (k, null);
        return null;
    }

    public static void Register(GameLoop loop, (Kind kind, int? index) demo)
    {
        loop.SceneLoaded += name =>
        {
            if (name == "Intro") SeedPlayers();
            else if (name == "Game") loop.SceneRoot.CreateChild("DemoEvent").AddComponent(new DemoEvent { kind = demo.kind, index = demo.index });
        };
    }

    /// <summary>Two players in the store, as the setup screens would leave them; nothing is saved.</summary>
    public static void SeedPlayers()
    {
        Registration.StartMatch(Matches.Session, ("Ana", ColorPinType.Red, 2558000), ("Bruno", ColorPinType.Blue, 2558000));
        Matches.Current.playWithCards = false;
    }

    public override void Update()
    {
        if (framesLeft < 0 || --framesLeft > 0) return;
        framesLeft = -1;
        Loop.OpenScreen<ManagerGame>()?.OnClickStart();
        var cards = MyUtil.GetListCards(Matches.Current);
        // The longest texts of the kind shown, so the picture proves that every card fits.
        var card = index is { } n ? cards[Math.Min(n, cards.Count - 1)] : cards
            .Where(c => kind == Kind.Down || c.good == (kind == Kind.Good))
            .OrderByDescending(c => c.title.Length + c.message.Length + c.action.Length)
            .First();
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupCard).RequireComponent<PopupCard>();
        popup.Config(card);
        if (index != null || kind != Kind.Down) popup.OnClickTurn();
    }
}
