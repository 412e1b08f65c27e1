using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// Who is winning: every player's balance through the match as a chart, with a legend of colours, names and
/// balances. Opened from SALDOS and from the final ranking, which adds the match's facts below.
/// </summary>
public sealed class PopupBalanceChart : Component
{
    public const string TEMPLATE = nameof(ManagerPopup.TemplatePopupBalanceChart);
    private const float CHART_HEIGHT = 500;
    private const float LEGEND_ROW = 56;

    public Node card = null!;
    public BalanceChart chart = null!;
    public Node legend = null!;
    public Label textFacts = null!;
    public Node buttonOk = null!;
    public Label textTitle = null!;

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupBalanceChart", 680, 1100, PopupFrame.Level2);
        var p = root.AddComponent<PopupBalanceChart>();
        p.card = card;
        p.textTitle = PopupFrame.Title(card, "QUEM ESTÁ GANHANDO", 64, 40);
        var area = card.CreateChild("Chart", 0, 0, 640, CHART_HEIGHT);
        area.AddComponent(new Image { Color = Color4.FromBytes(252, 251, 247), CornerRadius = 18 });
        p.chart = area.CreateChild("Lines", 0, 0, 624, CHART_HEIGHT - 16).AddComponent<BalanceChart>();
        p.legend = card.CreateChild("Legend", 0, 0, 640, 0);
        p.textFacts = Ui.Text(card, "Facts", "", 0, 0, 620, 100, 26, Theme.Ink, align: HAlign.Left);
        p.buttonOk = Ui.Button(card, "ButtonOk", "VOLTAR", 0, 0, 320, Theme.ButtonHeight, p.OnClickOk, Theme.Accent, fontSize: 38).AsMain().Node;
        return root;
    }

    /// <summary>Fills the chart and the legend from the match; <paramref name="facts"/>, when given, shows under the legend.</summary>
    private bool configured;

    public override void Start()
    {
        if (!configured) Configure(null);
    }

    public void Configure(string? facts)
    {
        configured = true;
        chart.FromHistory();
        foreach (var c in legend.Children.ToList()) c.Destroy();
        var players = Matches.Current.players.OrderByDescending(p => p.money).ToList();
        int rows = (players.Count + 1) / 2;
        for (int i = 0; i < players.Count; i++)
        {
            var pl = players[i];
            float x = i % 2 == 0 ? -160 : 160, y = -LEGEND_ROW / 2 - i / 2 * LEGEND_ROW;
            var item = legend.CreateChild("Player" + pl.id, x, y, 310, LEGEND_ROW - 6);
            PlayerSymbols.Mark(AccountsUi.PinDot(item, "PlayerColor", -134, 0, 34), pl.pinColorEnum);
            var name = Ui.Text(item, "PlayerName", pl.name, -30, 0, 170, 44, 26, Theme.Ink, bold: true, align: HAlign.Left);
            // One who left reads as in SALDOS, not as a player at $0.
            bool left = Matches.Current.bankruptcies.HasLeft(pl);
            var balance = Ui.Text(item, "PlayerBalance", left ? AccountsUi.BANKRUPT : "$" + MyUtil.FormatTextMoney(pl.money), 88, 0, 130, 44, 24, left ? Theme.Danger : Theme.InkSoft, align: HAlign.Right);
            // One line each: the amount takes its width, the name the rest, shortened with "…" where it must.
            name.Wrap = false;
            RowFit.NameThenAmount(name, balance, -110, 155, minName: 60);
            name.Text = TextFit.Shorten(pl.name, name.Node.Width, name.FontSize, true);
        }
        bool hasFacts = !string.IsNullOrEmpty(facts);
        textFacts.Text = facts ?? "";
        textFacts.Node.SetActive(hasFacts);

        // Laid out top to bottom, then the card takes the height it needs and shrinks as a whole on a short display.
        float y0 = 0;
        float top = 120;
        float legendH = rows * LEGEND_ROW;
        float factsH = hasFacts ? 110 : 0;
        float height = top + CHART_HEIGHT + 20 + legendH + 10 + factsH + 30 + Theme.ButtonHeight + 30;
        card.Height = height;
        y0 = height / 2;
        textTitle.Node.Y = y0 - 64;
        chart.Node.Parent!.Y = y0 - top - CHART_HEIGHT / 2;
        legend.Y = y0 - top - CHART_HEIGHT - 20;
        textFacts.Node.Y = y0 - top - CHART_HEIGHT - 20 - legendH - 10 - factsH / 2;
        buttonOk.Y = -height / 2 + 30 + Theme.ButtonHeight / 2;
        float room = (LoopOrNull?.ReferenceHeight ?? 1280) - 30;
        float k = MathF.Min(1, room / height);
        card.Scale = new System.Numerics.Vector2(k, k);
    }

    public void OnClickOk()
    {
        AccountsUi.Play(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    /// <summary>Opens the chart over whatever is shown.</summary>
    public static PopupBalanceChart Open(string? facts = null)
    {
        AccountsUi.Play(SoundEffectTypes.Popup);
        var loop = GameLoop.Current ?? throw new InvalidOperationException("No game loop is running");
        var view = loop.InstantiatePopupCanvas(loop.Templates().Get(TEMPLATE));
        var p = view.RequireComponent<PopupBalanceChart>();
        p.Configure(facts);
        return p;
    }
}
