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
    private const float CHART_WIDTH = 624;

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
        p.chart = area.CreateChild("Lines", 0, 0, CHART_WIDTH, CHART_HEIGHT - 16).AddComponent<BalanceChart>();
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

    public void Configure(string? facts, ChartPicture? prepared = null)
    {
        configured = true;
        chart.FromHistory();
        chart.Prepared = prepared;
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
        float top = TOP;
        float legendH = rows * LEGEND_ROW;
        float factsH = hasFacts ? FACTS_HEIGHT : 0;
        float height = CardHeight(players.Count, hasFacts);
        card.Height = height;
        y0 = height / 2;
        textTitle.Node.Y = y0 - 64;
        chart.Node.Parent!.Y = y0 - top - CHART_HEIGHT / 2;
        legend.Y = y0 - top - CHART_HEIGHT - 20;
        textFacts.Node.Y = y0 - top - CHART_HEIGHT - 20 - legendH - 10 - factsH / 2;
        buttonOk.Y = -height / 2 + 30 + Theme.ButtonHeight / 2;
        float k = CardScale(LoopOrNull?.ReferenceHeight ?? 1280, height);
        card.Scale = new System.Numerics.Vector2(k, k);
    }

    private const float TOP = 120, FACTS_HEIGHT = 110;

    /// <summary>The card's height for that many players, with the facts or without.</summary>
    private static float CardHeight(int players, bool hasFacts) =>
        TOP + CHART_HEIGHT + 20 + (players + 1) / 2 * LEGEND_ROW + 10 + (hasFacts ? FACTS_HEIGHT : 0) + 30 + Theme.ButtonHeight + 30;

    /// <summary>The card shrinks as a whole on a display too short for it.</summary>
    private static float CardScale(float referenceHeight, float height) => MathF.Min(1, (referenceHeight - 30) / height);

    /// <summary>
    /// Starts painting the chart's lines ahead for a chart opened over the popups of <paramref name="loop"/>'s
    /// screen, as it will be drawn there (its size and opacity follow each node down from the root, as the draw
    /// walk takes them); none when there is nothing to paint. The opener keeps it and hands it to <see cref="Open"/>.
    /// </summary>
    public static ChartPicture? Prepare(GameLoop loop, bool hasFacts)
    {
        var match = loop.Services.Find<MatchSession>()?.Current;
        if (match == null || match.players.Count == 0) return null;
        // Where InstantiatePopupCanvas puts a popup, and the nodes from there to the chart: the popup's root
        // and the chart's area keep their scale and opacity of 1, the card takes the display's.
        var parent = loop.FindInScene("Canvas Popups") ?? loop.SceneRoot;
        var path = new List<Node>();
        for (var n = parent; n != null; n = n.Parent) path.Add(n);
        var scale = System.Numerics.Vector2.One;
        float alpha = 1;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            scale *= path[i].Scale;
            alpha *= path[i].Alpha;
        }
        float k = CardScale(loop.ReferenceHeight, CardHeight(match.players.Count, hasFacts));
        scale *= new System.Numerics.Vector2(k, k);
        var size = new System.Numerics.Vector2(CHART_WIDTH * MathF.Abs(scale.X), (CHART_HEIGHT - 16) * MathF.Abs(scale.Y));
        return ChartPicture.Start(match, loop.Renderer, size, alpha);
    }

    public void OnClickOk()
    {
        AccountsUi.Play(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    /// <summary>Opens the chart over whatever is shown, with its lines' picture when the opener painted it ahead.</summary>
    public static PopupBalanceChart Open(string? facts = null, ChartPicture? prepared = null)
    {
        AccountsUi.Play(SoundEffectTypes.Popup);
        var loop = GameLoop.Current ?? throw new InvalidOperationException("No game loop is running");
        var view = loop.InstantiatePopupCanvas(loop.Templates().Get(TEMPLATE));
        var p = view.RequireComponent<PopupBalanceChart>();
        p.Configure(facts, prepared);
        return p;
    }
}
