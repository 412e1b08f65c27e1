using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// With the goal mode on, the first to meet the goal wins: once the finish is confirmed the table says who,
/// or "Ninguém", and the ranking crowns that player.
/// </summary>
public sealed class PopupGoalWinner : Component
{
    public const string TEMPLATE = nameof(ManagerPopup.TemplatePopupGoalWinner);
    public const string TITLE = "Quem cumpriu o objetivo?";
    public const string NOBODY = "Ninguém";
    private const float ROW = 100;

    public Node card = null!;
    /// <summary>Called with the chosen player's id, 0 for nobody.</summary>
    public Action<int>? callback;
    private bool answered;

    public static Node Build()
    {
        // No back-key tag: the match is finished and the question must be answered.
        var (root, card) = PopupFrame.Build("PopupGoalWinner", 620, 400, tag: null);
        var p = root.AddComponent<PopupGoalWinner>();
        p.card = card;
        PopupFrame.Title(card, TITLE, 64, 38);
        return root;
    }

    public void Configure(Action<int> onChosen)
    {
        callback = onChosen;
        // Who left the match met no goal.
        var players = Matches.Current.players.Where(x => !Matches.Current.bankruptcies.HasLeft(x)).OrderBy(x => x.id).ToList();
        float height = 150 + (players.Count + 1) * ROW + 30;
        card.Height = height;
        card.Require("Title").Y = height / 2 - 64;
        float y = height / 2 - 150 - ROW / 2;
        order.Clear();
        foreach (var pl in players)
        {
            order.Add(pl.id);
            int id = pl.id;
            var b = Ui.Button(card, "Goal" + pl.pinColorEnum, pl.name, 30, y, 500, 88, () => Choose(id), Theme.Card, Theme.Ink, fontSize: 34);
            var img = b.Node.RequireComponent<Image>();
            img.OutlineColor = PlayerSymbols.Shade(pl.pinColorEnum);
            img.OutlineWidth = 4;
            PlayerSymbols.Mark(AccountsUi.PinDot(b.Node, "PlayerColor", -290, 0, 56), pl.pinColorEnum);
            // The key that answers from a keyboard.
            Ui.Text(b.Node, "Key", order.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), 218, 0, 40, 40, 24, Theme.InkSoft, bold: true);
            y -= ROW;
        }
        var nobody = Ui.Button(card, "GoalNobody", NOBODY, 0, y, 560, 88, () => Choose(0), Theme.Secondary, fontSize: 34);
        Ui.Text(nobody.Node, "Key", "N", 248, 0, 40, 40, 24, Theme.OnDarkSoft, bold: true);
        float room = (LoopOrNull?.ReferenceHeight ?? 1280) - 30;
        float k = MathF.Min(1, room / height);
        card.Scale = new System.Numerics.Vector2(k, k);
    }

    private readonly List<int> order = new();

    /// <summary>From a keyboard: the digit of a player's row, or N for nobody.</summary>
    public override void Update()
    {
        var typed = Loop.Input.TypedText;
        if (answered || string.IsNullOrEmpty(typed)) return;
        foreach (var ch in typed)
        {
            if (ch is 'n' or 'N') Choose(0);
            else if (ch >= '1' && ch - '1' < order.Count) Choose(order[ch - '1']);
            if (answered) return;
        }
    }

    public void Choose(int playerId)
    {
        if (answered) return;
        answered = true;
        AccountsUi.Play(SoundEffectTypes.Click1);
        Node.Destroy();
        callback?.Invoke(playerId);
    }
}
