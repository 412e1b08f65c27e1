using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;

namespace MesaBank.Events;

/// <summary>
/// The event scheduler of the game screen: it counts game time while no card is open and, once the wait is
/// over and the menu is idle, draws whether a card comes and which one, never the same card twice in a row.
/// </summary>
public sealed class ManagerUnexpected : Component
{
    /// <summary>Percent chance of a card when a wait is over.</summary>
    public float probability = 80;
    public float minTimeMinutes = 3;
    public float maxTimeMinutes = 6;
    /// <summary>The current wait, in seconds of game time.</summary>
    public float time;
    /// <summary>Game time waited so far, in seconds.</summary>
    public float counter;
    public int lastCardIndex;
    public PopupCard? popupCard;

    private bool CardOpen => popupCard != null && !popupCard.IsDestroyed;

    public override void Start()
    {
        DrawTime();
        if (Loop.Preferences.GetInt(ManagerStorage.KEY_UNEXPECTED_GAME, 0) == 0) Node.Destroy();
    }

    public override void Update()
    {
        if (!CardOpen) counter += Time.DeltaTime;
        // A resting window steps no frame by itself: the end of the wait is its next due time.
        if (!CardOpen && counter < time && Time.TimeScale > 0) Loop.WakeAt(Time.RealTime + (time - counter) / Time.TimeScale);
        if (counter < time || CardOpen || Loop.OpenScreen<ManagerGame>()?.CanUnexpected() != true) return;
        // The chance is drawn once per finished wait; the next wait starts whether or not a card came.
        int a = Loop.Random.Range(0, 100);
        if (probability > a) RadomCard();
        DrawTime();
        counter = 0;
    }

    private void DrawTime() => time = Loop.Random.Range(minTimeMinutes * 60f, maxTimeMinutes * 60f);

    /// <summary>Shows a card of the current board other than the last one shown.</summary>
    public void RadomCard()
    {
        var cards = MyUtil.GetListCards(Matches.Current);
        if (cards.Count == 0) return;
        int index = 0;
        // A deck of one card could never differ from the last one.
        if (cards.Count > 1)
        {
            do index = Loop.Random.Range(0, cards.Count);
            while (index == lastCardIndex);
        }
        lastCardIndex = index;
        var node = Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupCard);
        popupCard = node.RequireComponent<PopupCard>();
        popupCard.Config(cards[index]);
    }
}
