using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>Every player with his balance, richest first. The card fits the rows of the players in the match.</summary>
public sealed class PopupPlayerBalances : Component
{
    public const int ROWS = 6;
    private const float ROW_HEIGHT = 100;
    private const float TOP_SPACE = 150;
    private const float BOTTOM_SPACE = 170;
    private const float ROW_WIDTH = 612;
    /// <summary>Where the name starts (past the rank and the dot) and the amount ends, in the row.</summary>
    private const float NAME_LEFT = -186, AMOUNT_RIGHT = 292;

    public readonly List<Image> playerColors = new();
    public readonly List<Label> playerNames = new();
    public readonly List<Label> playerBalances = new();
    public readonly List<Node> rows = new();
    public Node card = null!;
    public Node buttonOk = null!;
    /// <summary>Opens the balances through the match as a chart.</summary>
    public Node buttonChart = null!;

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupPlayerBalances", 660, TOP_SPACE + ROWS * ROW_HEIGHT + BOTTOM_SPACE);
        var p = root.AddComponent<PopupPlayerBalances>();
        p.card = card;
        PopupFrame.Title(card, "SALDOS");
        for (int i = 0; i < ROWS; i++)
        {
            var row = card.CreateChild("Row" + (i + 1), 0, 0, ROW_WIDTH, ROW_HEIGHT - 10);
            row.AddComponent(new Image { Color = i % 2 == 0 ? Color4.FromBytes(238, 233, 222) : Color4.FromBytes(246, 242, 233), CornerRadius = 16 });
            Ui.Text(row, "Rank", (i + 1) + "º", -272, 0, 48, 60, 28, Theme.InkSoft, bold: true);
            p.playerColors.Add(AccountsUi.PinDot(row, "PlayerColor", -222, 0, 44));
            p.playerNames.Add(Ui.Text(row, "PlayerName", "", -40, 0, 250, ROW_HEIGHT - 16, 32, Theme.Ink, bold: true, align: HAlign.Left));
            p.playerBalances.Add(Ui.Text(row, "PlayerBalance", "", 160, 0, 250, 70, 40, Theme.Ink, bold: true, align: HAlign.Right));
            p.rows.Add(row);
        }
        p.buttonOk = Ui.Button(card, "ButtonOk", "OK", 140, 0, 260, Theme.ButtonHeight, p.OnClickOk, Theme.Accent, fontSize: 40).Node;
        p.buttonChart = Ui.Button(card, "ButtonChart", "GRÁFICO", -140, 0, 260, Theme.ButtonHeight, p.OnClickChart, Theme.Secondary, fontSize: 36).Node;
        p.Configure();
        return root;
    }

    /// <summary>Sorts the match's own list, richest first, and fills one row per player.</summary>
    public void Configure()
    {
        AccountsUi.Play(SoundEffectTypes.ReceiveMoney);
        // The match's list itself, with an unstable sort: equal balances come in no set order.
        // Those who left the match come after the others.
        FinalRanking.Order(Matches.Current);
        int n = Math.Min(Matches.Current.players.Count, ROWS);
        for (int i = 0; i < ROWS; i++)
        {
            bool shown = i < n;
            playerColors[i].Node.SetActive(shown);
            playerNames[i].Node.SetActive(shown);
            playerBalances[i].Node.SetActive(shown);
            rows[i].SetActive(shown);
            if (!shown) continue;
            var p = Matches.Current.players[i];
            PlayerSymbols.Mark(playerColors[i], p.pinColorEnum);
            playerNames[i].Text = p.name;
            bool left = Matches.Current.bankruptcies.HasLeft(p);
            playerBalances[i].Text = left ? AccountsUi.BANKRUPT : "$" + MyUtil.FormatTextMoney(p.money);
            playerBalances[i].Color = left ? Theme.Danger : Theme.Ink;
            RowFit.NameThenAmount(playerNames[i], playerBalances[i], NAME_LEFT, AMOUNT_RIGHT);
        }
        // The card holds the shown rows only.
        float height = TOP_SPACE + Math.Max(n, 1) * ROW_HEIGHT + BOTTOM_SPACE;
        card.Height = height;
        card.Require("Title").Y = height / 2 - 70;
        for (int i = 0; i < ROWS; i++) rows[i].Y = height / 2 - TOP_SPACE - ROW_HEIGHT / 2 - i * ROW_HEIGHT;
        buttonOk.Y = -height / 2 + 90;
        buttonChart.Y = buttonOk.Y;
    }

    public void OnClickOk() => Node.Destroy();

    private PopupBalanceChart? chart;

    /// <summary>The chart's lines, painted ahead while the balances are shown: GRÁFICO opens without painting them.</summary>
    public ChartPicture? chartPicture;

    public override void Start() => chartPicture = PopupBalanceChart.Prepare(Loop, hasFacts: false);

    /// <summary>The chart over the balances; one, however many fingers pressed in the frame.</summary>
    public void OnClickChart()
    {
        if (chart != null && !chart.Node.IsDestroyed) return;
        chart = PopupBalanceChart.Open(prepared: chartPicture);
    }
}
