using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>One row of the final balance: a player and the plus and minus controls that adjust his money.</summary>
public sealed class PlayerFinalBalance : Component
{
    public const float HEIGHT = 120;

    public Image spritePlayerColor = null!;
    public Label textPlayerName = null!;
    public Label textPlayerBalance = null!;
    public Player player = null!;
    public int index;
    private FinalAdjustments pending = new();

    public static PlayerFinalBalance Build(Node parent, string name, float y)
    {
        var row = parent.CreateChild(name, 0, y, 660, HEIGHT);
        row.AddComponent(new Image { Color = Theme.Card, CornerRadius = 22, Shadow = 6 });
        var r = row.AddComponent<PlayerFinalBalance>();
        r.spritePlayerColor = AccountsUi.PinDot(row, "PlayerColor", -290, 0, 52);
        // From past the dot to short of the minus button; one line each, shrinking to fit.
        r.textPlayerName = Ui.Text(row, "PlayerName", "", -82, 24, 332, 48, 32, Theme.Ink, bold: true, align: HAlign.Left);
        r.textPlayerName.Wrap = false;
        r.textPlayerBalance = Ui.Text(row, "PlayerBalance", "", -82, -22, 332, 56, 40, Theme.Ink, bold: true, align: HAlign.Left);
        r.textPlayerBalance.Wrap = false;
        var minus = Ui.Button(row, "ButtonMinus", "", 150, 0, 100, 92, r.OnClickMinus, Theme.Danger, radius: 20).Node;
        Bar(minus, 44, 10);
        var plus = Ui.Button(row, "ButtonPlus", "", 264, 0, 100, 92, r.OnClickPlus, Theme.Accent, radius: 20).Node;
        Bar(plus, 44, 10);
        Bar(plus, 10, 44);
        return r;
    }

    // Signs drawn as bars, so they do not depend on the font's glyphs.
    private static void Bar(Node button, float w, float h) =>
        button.CreateChild("Sign", 0, 0, w, h).AddComponent(new Image { Color = Color4.White, CornerRadius = 4 });

    public void Configure(Player jogador, int indice, FinalAdjustments adjustments)
    {
        player = jogador;
        index = indice;
        pending = adjustments;
        PlayerSymbols.Mark(spritePlayerColor, jogador.pinColorEnum);
        textPlayerName.Text = jogador.name;
        // One who left the match owns nothing outside the bank: nothing to add or subtract.
        bool left = Matches.Current.bankruptcies.HasLeft(jogador);
        Node.Require("ButtonMinus").SetActive(!left);
        Node.Require("ButtonPlus").SetActive(!left);
        Show();
    }

    /// <summary>
    /// Adds a signed amount to what the player finishes with. The bank's balance stays as it is until the
    /// match is finished; nothing is written to the statement or saved, and it may go below zero.
    /// </summary>
    public void UpdateBalance(long value)
    {
        Bank.AdjustFinalBalance(pending, player, value < 0 ? -value : value, value >= 0);
        Show();
    }

    /// <summary>The balance this row shows: the bank's balance with the adjustments typed so far.</summary>
    public long Balance => Bank.FinalBalance(pending, player);

    private void Show()
    {
        long balance = Balance;
        bool left = Matches.Current.bankruptcies.HasLeft(player);
        textPlayerBalance.Text = left ? AccountsUi.BANKRUPT : MyUtil.MoneyText(balance);
        textPlayerBalance.Color = left || balance < 0 ? Theme.Danger : Theme.Ink;
    }

    // The keypad plays its own key sounds.
    public void OnClickPlus() => Loop.OpenScreen<ManagerGame>()?.CreateFinalBalanceInput(true, index);
    public void OnClickMinus() => Loop.OpenScreen<ManagerGame>()?.CreateFinalBalanceInput(false, index);
}
