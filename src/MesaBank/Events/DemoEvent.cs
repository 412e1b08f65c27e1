using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;

namespace MesaBank.Events;

/// <summary>A development aid for screenshots: shows an event card on the game screen as soon as it is up.</summary>
public sealed class DemoEvent : Component
{
    public enum Kind { Good, Bad, Down }

    public Kind kind;
    /// <summary>A card of the deck by its index, shown face up, instead of one chosen by its kind.</summary>
    public int? index;
    private int framesLeft = 2;

    /// <summary>The flag's value: "good", "bad", "down", or a deck index.</summary>
    public static DemoEvent? Parse(IReadOnlyList<string> flags, string flag)
    {
        for (int i = 0; i + 1 < flags.Count; i++)
        {
            if (flags[i] != flag) continue;
            if (int.TryParse(flags[i + 1], out int n) && n >= 0) return new DemoEvent { index = n };
            if (Enum.TryParse<Kind>(flags[i + 1], ignoreCase: true, out var k) && Enum.IsDefined(k)) return new DemoEvent { kind = k };
        }
        return null;
    }

    /// <summary>Two players in the store, as the setup screens would leave them; nothing is saved.</summary>
    public static void SeedPlayers()
    {
        Registration.StartMatch(("Ana", ColorPinType.Red, 2558000), ("Bruno", ColorPinType.Blue, 2558000));
        MyUtil.playWithCards = false;
    }

    public override void Update()
    {
        if (framesLeft < 0 || --framesLeft > 0) return;
        framesLeft = -1;
        ManagerGame.Instance?.OnClickStart();
        var cards = MyUtil.GetListCards();
        // The longest texts of the kind shown, so the picture proves that every card fits.
        var card = index is { } n ? cards[Math.Min(n, cards.Count - 1)] : cards
            .Where(c => kind == Kind.Down || c.good == (kind == Kind.Good))
            .OrderByDescending(c => c.title.Length + c.message.Length + c.action.Length)
            .First();
        var popup = ManagerPopup.InstantiatePopupCanvas(ManagerPopup.Instance?.TemplatePopupCard).RequireComponent<PopupCard>();
        popup.Config(card);
        if (index != null || kind != Kind.Down) popup.OnClickTurn();
    }
}
