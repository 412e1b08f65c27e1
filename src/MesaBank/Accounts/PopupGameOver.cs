using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>The ranking at the end of the match: the winner crowned with his colour, then every player by money.</summary>
public sealed class PopupGameOver : Component
{
    public const int ROWS = 6;
    public const string TITLE = "PARABÉNS,     ";
    private const float ROW_STEP = 96;
    /// <summary>Rows close up to this on short displays, so six players still fit.</summary>
    private const float ROW_STEP_MIN = 62;
    private const float TOP_SPACE = 400;
    /// <summary>The facts of the match and the buttons.</summary>
    private const float BOTTOM_SPACE = 390;
    /// <summary>Where a row's name starts (past the rank and the dot) and its amount ends.</summary>
    private const float NAME_LEFT = -158, AMOUNT_RIGHT = 288;

    public Label textTitle = null!;
    public Image iconPlayerWinnerColor = null!;
    public Label textPlayerWinnerBalance = null!;
    public readonly List<Image> playerColors = new();
    public readonly List<Label> playerNames = new();
    public readonly List<Label> playerBalances = new();
    public readonly List<Node> rows = new();
    public Node card = null!;
    public Node top = null!;
    public Node buttonBackStart = null!;
    public Node buttonChart = null!;
    public Node buttonPlayAgain = null!;
    public Label textFacts = null!;
    public Label textCaption = null!;
    /// <summary>Who met the goal, as the table said; 0 for nobody or without the goal mode.</summary>
    public int goalWinnerId;

    private static readonly Color4 GoldDark = Color4.FromBytes(150, 104, 10);

    public static Node Build()
    {
        // No back-key tag: the match is over and its file erased, so the ranking leaves only to the main menu.
        var (root, card) = PopupFrame.Build("PopupGameOver", 660, TOP_SPACE + ROWS * ROW_STEP + BOTTOM_SPACE, tag: null);
        var p = root.AddComponent<PopupGameOver>();
        p.card = card;
        card.GetComponent<Image>()!.OutlineColor = Theme.Gold;
        card.GetComponent<Image>()!.OutlineWidth = 6;

        // The celebration: rays and a crown above the winner's name.
        var top = card.CreateChild("Top", 0, 0);
        p.top = top;
        top.CreateChild("Rays", 0, 110, 250, 250).AddComponent(new Image { Fill = false, PictureName = AccountsPictures.Rays });
        top.CreateChild("Crown", 0, 110, 170, 170).AddComponent(new Image { Fill = false, PictureName = AccountsPictures.Crown });
        var title = Ui.Text(top, "TextTitle", "", 0, 10, 620, 70, 46, Color4.Transparent, bold: true);
        p.textTitle = title;
        var winnerTitle = title.Node.AddComponent(new WinnerTitle { label = title, color = Theme.Ink });
        p.iconPlayerWinnerColor = AccountsUi.PinDot(title.Node, "IconPlayerWinnerColor", 0, 0, 40);
        winnerTitle.icon = p.iconPlayerWinnerColor.Node;
        p.textPlayerWinnerBalance = Ui.Text(top, "TextPlayerWinnerBalance", "", 0, -70, 600, 80, 64, GoldDark, bold: true);
        p.textCaption = Ui.Text(top, "Caption", "CLASSIFICAÇÃO FINAL", 0, -140, 600, 40, 26, Theme.InkSoft, bold: true);

        for (int i = 0; i < ROWS; i++)
        {
            var row = card.CreateChild("Row" + (i + 1), 0, 0, 600, ROW_STEP - 10);
            bool winner = i == 0;
            row.AddComponent(new Image
            {
                Color = winner ? Color4.FromBytes(253, 233, 176) : i % 2 == 0 ? Color4.FromBytes(238, 233, 222) : Color4.FromBytes(246, 242, 233),
                CornerRadius = 16, OutlineColor = winner ? Theme.Gold : Color4.Transparent, OutlineWidth = winner ? 4 : 0,
            });
            var rank = row.CreateChild("Rank", -258, 0, 56, 56);
            rank.AddComponent(new Image { Shape = ImageShape.Circle, Color = winner ? Theme.Gold : Color4.FromBytes(214, 206, 190) });
            Ui.Text(rank, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 1, 50, 50, 28, winner ? GoldDark.Darker(0.3f) : Theme.InkSoft, bold: true);
            p.playerColors.Add(AccountsUi.PinDot(row, "PlayerColor", -192, 0, 46));
            p.playerNames.Add(Ui.Text(row, "PlayerName", "", -40, 0, 240, ROW_STEP - 22, 32, Theme.Ink, bold: true, align: HAlign.Left));
            p.playerBalances.Add(Ui.Text(row, "PlayerBalance", "", 170, 0, 240, 70, 36, Theme.Ink, bold: true, align: HAlign.Right));
            p.rows.Add(row);
        }
        p.textFacts = Ui.Text(card, "Facts", "", 0, 0, 600, 84, 26, Theme.Ink, align: HAlign.Left);
        p.buttonChart = Ui.Button(card, "ButtonChart", "GRÁFICO", 0, 0, 300, Theme.ButtonHeight, p.OnClickChart, Theme.TableLight, fontSize: 32).Node;
        p.buttonBackStart = Ui.Button(card, "ButtonBackStart", "VOLTAR AO INÍCIO", -150, 0, 290, Theme.ButtonHeight, p.OnClickBackStart, Theme.Secondary, fontSize: 28).Node;
        p.buttonPlayAgain = Ui.Button(card, "ButtonPlayAgain", "JOGAR DE NOVO", 150, 0, 290, Theme.ButtonHeight, p.OnClickPlayAgain, Theme.Accent, fontSize: 30).AsMain().Node;
        p.Configure();
        return root;
    }

    /// <summary>With the goal mode on, the ranking waits for the table to say who met the goal.</summary>
    public override void Start()
    {
        chartPicture = PopupBalanceChart.Prepare(Loop, hasFacts: true);
        if (Matches.Current.players.Count == 0 || Loop.Preferences.GetInt(ManagerStorage.KEY_GOAL_GAME, 0) == 0) return;
        var view = Loop.InstantiatePopupCanvas(Loop.Templates().Get(PopupGoalWinner.TEMPLATE));
        card.SetActive(false);
        view.RequireComponent<PopupGoalWinner>().Configure(id =>
        {
            goalWinnerId = id;
            Configure();
            card.SetActive(true);
        });
    }

    public void Configure()
    {
        AccountsUi.Play(SoundEffectTypes.ReceiveMoney);
        // In place and unstable: among equal balances any one may be named winner; the goal's winner goes first.
        FinalRanking.Order(Matches.Current, goalWinnerId);
        bool byGoal = goalWinnerId != 0 && Matches.Current.players.Count > 0 && Matches.Current.players[0].id == goalWinnerId;
        textCaption.Text = byGoal ? "CUMPRIU O OBJETIVO  ·  CLASSIFICAÇÃO FINAL" : "CLASSIFICAÇÃO FINAL";
        textFacts.Text = Facts();
        var players = Matches.Current.players;
        if (players.Count > 0)
        {
            var w = players[0];
            textTitle.Text = TITLE + w.name;
            PlayerSymbols.Mark(iconPlayerWinnerColor, w.pinColorEnum);
            textPlayerWinnerBalance.Text = MyUtil.MoneyText(w.money);
        }
        int n = Math.Min(players.Count, ROWS);
        for (int i = 0; i < ROWS; i++)
        {
            bool shown = i < n;
            playerColors[i].Node.SetActive(shown);
            playerNames[i].Node.SetActive(shown);
            playerBalances[i].Node.SetActive(shown);
            rows[i].SetActive(shown);
            if (!shown) continue;
            PlayerSymbols.Mark(playerColors[i], players[i].pinColorEnum);
            playerNames[i].Text = players[i].name;
            bool left = Matches.Current.bankruptcies.HasLeft(players[i]);
            playerBalances[i].Text = left ? AccountsUi.BANKRUPT : MyUtil.MoneyText(players[i].money);
            playerBalances[i].Color = left || players[i].money < 0 ? Theme.Danger : Theme.Ink;
            RowFit.NameThenAmount(playerNames[i], playerBalances[i], NAME_LEFT, AMOUNT_RIGHT);
        }
        // The card holds the shown rows only.
        float room = (LoopOrNull?.ReferenceHeight ?? 1280) - 24 - TOP_SPACE - BOTTOM_SPACE;
        float step = Math.Clamp(room / Math.Max(n, 1), ROW_STEP_MIN, ROW_STEP);
        float height = TOP_SPACE + Math.Max(n, 1) * step + BOTTOM_SPACE;
        card.Height = height;
        top.Y = height / 2 - 240;
        for (int i = 0; i < ROWS; i++)
        {
            rows[i].Y = height / 2 - TOP_SPACE - step / 2 - i * step;
            rows[i].Height = step - 8;
            // A long name may take two lines, as high as the row allows.
            playerNames[i].Node.Height = step - 14;
            var rank = rows[i].Require("Rank");
            rank.Size = new System.Numerics.Vector2(MathF.Min(56, step - 14), MathF.Min(56, step - 14));
        }
        buttonBackStart.Y = -height / 2 + 90;
        buttonPlayAgain.Y = buttonBackStart.Y;
        buttonChart.Y = buttonBackStart.Y + Theme.ButtonHeight + 14;
        // Past the rows' closest step the card shrinks as a whole, so the facts fit a short display too.
        float screen = LoopOrNull?.ReferenceHeight ?? 1280;
        float k = MathF.Min(1, (screen - 24) / height);
        card.Scale = new System.Numerics.Vector2(k, k);
        textFacts.Node.Y = buttonChart.Y + Theme.ButtonHeight / 2 + 24 + 46;
    }

    /// <summary>How long the match lasted, how many operations it had, and its largest payment.</summary>
    public static string Facts()
    {
        var parts = new List<string>();
        var d = MatchFacts.Duration(Matches.Current, Matches.Current.Clock());
        if (d != null) parts.Add("Duração: " + MatchFacts.DurationText(d.Value));
        parts.Add("Operações: " + MatchFacts.Operations(Matches.Current));
        var largest = MatchFacts.LargestPayment(Matches.Current);
        string payment = largest == null ? "Maior pagamento: nenhum"
            : "Maior pagamento: $" + MyUtil.FormatTextMoney(largest.amount) + ", de " + largest.playerName;
        return string.Join("  ·  ", parts) + "\n" + payment;
    }

    private PopupBalanceChart? chart;

    /// <summary>The chart's lines, painted ahead while the ranking is shown: GRÁFICO opens without painting them.</summary>
    public ChartPicture? chartPicture;

    /// <summary>The chart over the ranking, with the facts; one, however many fingers pressed in the frame.</summary>
    public void OnClickChart()
    {
        if (chart != null && !chart.Node.IsDestroyed) return;
        chart = PopupBalanceChart.Open(Facts(), chartPicture);
    }

    /// <summary>The same players, modes, board and starting money again, from fresh balances; the goal and the auction run again.</summary>
    public void OnClickPlayAgain()
    {
        if (!Registration.KeepGroupForRematch(Matches.Current)) return;
        var scene = Loop.Scenes();
        if (scene != null) scene.keepPlayers = true;
        if (scene != null) scene.ChangeScene(SceneType.ChooseGameMode);
        else Loop.LoadScene("ChooseGameMode");
    }

    public void OnClickBackStart()
    {
        var scene = Loop.Scenes();
        if (scene != null) scene.ChangeScene(SceneType.MainMenu);
        else Loop.LoadScene("MainMenu");
    }
}
