using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Events;

/// <summary>
/// A test aid for the card deck: while <see cref="testeOn"/> is set, each press of the "Jump" input (the space
/// bar) opens the next card of the current board, in the deck's order, until the last one.
/// </summary>
public sealed class ScriptTesteImprevistos : Component
{
    public const Key JUMP = Key.Space;

    public bool testeOn;
    public int x;

    public override void Update()
    {
        if (!testeOn || !Loop.Input.Pressed(JUMP)) return;
        var cards = MyUtil.GetListCards(Matches.Current);
        if (x >= cards.Count) return;
        var node = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupCard);
        node.RequireComponent<PopupCard>().Config(cards[x]);
        x++;
    }
}
