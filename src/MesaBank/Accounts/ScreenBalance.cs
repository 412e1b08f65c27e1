/*
 * Builds and fills a panel with one player's balance, recent transactions and mortgaged deeds.
 * Build lays out the whole tree with empty texts and hidden row bands, and Configure must then be
 * called to put a player in it. Configure writes the balance and the transaction rows at once,
 * while the deeds come from a routine that waits a second and swaps the loading text for strips or
 * for the empty notice. Rows and strips are only added or switched on, so Configure counts on a
 * freshly built panel.
 */
using System.Collections;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Table;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// One player's statement: his balance, his latest four statement lines (oldest first) and the title deeds
/// he has mortgaged. It lives as the game screen's third panel.
/// </summary>
public sealed class ScreenBalance : Component, IStatementView
{
    public const int ROWS = 4;

    public Image spritePlayerColor = null!;
    public Label textPlayerName1 = null!;
    public Label textBalance1 = null!;
    public readonly List<Label> transactionOperations = new();
    public readonly List<Label> transactionValues = new();
    /// <summary>The light band behind each row, shown only under a row that holds a line.</summary>
    public readonly List<Node> transactionRows = new();
    public Node contentGameObj = null!;
    public Scroll scrollableArea = null!;
    public Label textTitle = null!;
    public Label textStatus = null!;
    /// <summary>Shown instead of the list when the player has no mortgaged deed.</summary>
    public Label textEmpty = null!;
    public readonly List<Strip> strips = new();

    /// <summary>
    /// Chosen by the sign that Describe returns, not by the amount itself.
    /// </summary>
    private static readonly Color4 Plus = Theme.AccentDark;
    private static readonly Color4 Minus = Color4.FromBytes(186, 58, 52);

    /// <summary>
    /// Positions run downwards from the header band, each block placed from the bottom edge of the
    /// one above, so a changed height must be carried into the offsets that follow it.
    /// </summary>
    public static Node Build()
    {
        float h = AccountsUi.ScreenHeight;
        var root = AccountsUi.PanelRoot("ScreenBalance");
        var s = root.AddComponent<ScreenBalance>();
        float top = h / 2 - AccountsUi.HEADER_BAND;

        // The player's card: his colour, name and balance.
        var head = Ui.Panel(root, "Player", 0, top - 92, 660, 172, Theme.Card, 28, 8).Node;
        s.spritePlayerColor = AccountsUi.PinDot(head, "PlayerColor", -260, 38, 64);
        s.textPlayerName1 = Ui.Text(head, "PlayerName", "", 40, 38, 520, 60, 40, Theme.Ink, bold: true, align: HAlign.Left);
        Ui.Text(head, "BalanceCaption", "Saldo:", -210, -40, 200, 50, 30, Theme.InkSoft, align: HAlign.Left);
        s.textBalance1 = Ui.Text(head, "Balance", "", 60, -40, 500, 72, 56, Theme.Ink, bold: true, align: HAlign.Right);

        // The latest lines, as on a printed statement.
        float paperTop = top - 196;
        var paper = Ui.Panel(root, "Lines", 0, paperTop - 174, 660, 348, Color4.FromBytes(252, 251, 247), 22, 8).Node;
        Ui.Text(paper, "Caption", "ÚLTIMAS OPERAÇÕES", 0, 174 - 34, 600, 40, 26, Theme.InkSoft, bold: true);
        for (int r = 0; r < ROWS; r++)
        {
            // Row centres fall at 82, 10, -62 and -134 from the paper's centre; with bands 64
            // high, the last ends at -166, 8 above the paper's lower edge at -174.
            float y = 174 - 92 - r * 72;
            var row = paper.CreateChild("Row" + (r + 1), 0, y, 628, 64);
            row.AddComponent(new Image { Color = r % 2 == 0 ? Color4.FromBytes(241, 237, 228) : Color4.FromBytes(248, 246, 240), CornerRadius = 12 });
            s.transactionRows.Add(row);
            // The texts hang from the paper, not from the band, so hiding a band leaves them
            // active; an unused row shows nothing because its texts stay empty.
            s.transactionOperations.Add(Ui.Text(paper, "Operation" + (r + 1), "", -90, y, 420, 56, 28, Theme.Ink, align: HAlign.Left));
            s.transactionValues.Add(Ui.Text(paper, "Value" + (r + 1), "", 214, y, 188, 56, 34, Theme.Ink, bold: true, align: HAlign.Right));
        }

        // The whole history of the match, filtered to this player.
        float seeAll = paperTop - 348 - 20 - 44;
        Ui.Button(root, "ButtonSeeAll", "VER TUDO", 0, seeAll, 660, 88, s.OnClickSeeAll, Theme.Secondary, fontSize: 32);
        float listTop = seeAll - 44 - 20;
        s.textTitle = Ui.Text(root, "TitleMortgaged", "TÍTULOS HIPOTECADOS", 0, listTop - 24, 640, 44, 30, Theme.OnDark, bold: true);
        s.scrollableArea = AccountsUi.List(root, "ScrollableArea", 0, listTop - 56, -h / 2 + 16);
        s.contentGameObj = s.scrollableArea.Content;
        // Halfway between the list's top, listTop - 56, and the panel's bottom edge, -h / 2.
        float middle = (listTop - 56 - h / 2) / 2;
        s.textStatus = Ui.Text(root, "Status", "Carregando títulos hipotecados...", 0, middle, 600, 60, 28, Theme.OnDarkSoft);
        s.textEmpty = Ui.Text(root, "Empty", "Nenhum título hipotecado.", 0, listTop - 60, 600, 60, 28, Theme.OnDarkSoft);
        s.textEmpty.Node.SetActive(false);
        foreach (var row in s.transactionRows) row.SetActive(false);
        return root;
    }

    /// <summary>
    /// Kept from Configure so that the button can open the history for the same player.
    /// </summary>
    private int playerId;

    public void OnClickSeeAll()
    {
        AccountsUi.Play(Services.SoundEffectTypes.Click1);
        Loop.OpenScreen<ManagerGame>()?.CreateHistoryPopup(playerId);
    }

    public void Configure(Player player)
    {
        playerId = player.id;
        // The routine begins with a wait, so the strips arrive after the texts below are filled.
        StartRoutine(CreateMortgagedPlaces(player));
        PlayerSymbols.Mark(spritePlayerColor, player.pinColorEnum);
        textPlayerName1.Text = player.name;
        textBalance1.Text = "$" + MyUtil.FormatTextMoney(player.money);

        // Transactions are indexed by player id; an id beyond the end of the list gives an empty
        // statement instead of an index error.
        var lines = player.id < Matches.Current.transactions.Count ? Matches.Current.transactions[player.id] : new List<Transaction>();
        int n = lines.Count;
        int first = n <= ROWS ? 0 : n - ROWS;
        for (int r = 0; r < ROWS && first + r < n; r++)
        {
            var line = lines[first + r];
            // The sign comes from the transaction type, and a type without a case in Describe
            // throws, so a new type needs its case there.
            var (text, sign) = Describe(line);
            transactionOperations[r].Text = text;
            transactionValues[r].Text = sign + MyUtil.FormatTextMoney(line.valuePrice);
            transactionValues[r].Color = sign == "+" ? Plus : Minus;
            // A line naming another player keeps clear of its amount.
            RowFit.NameThenAmount(transactionOperations[r], transactionValues[r], -300, 308, 300);
            transactionRows[r].SetActive(true);
        }
    }

    /// <summary>A statement line's description and sign.</summary>
    public static (string text, string sign) Describe(Transaction line) => line.transactionType switch
    {
        TransactionType.InitialMoney => ("Saldo inicial:", "+"),
        TransactionType.PayBank => ("Pagamento para Banco:", "-"),
        TransactionType.ReceiveBank => ("Depósito do Banco:", "+"),
        TransactionType.PayPlayer => ("Pagamento para " + line.playerDestiny?.name, "-"),
        TransactionType.ReceivePlayer => ("Depósito de " + line.playerDestiny?.name, "+"),
        TransactionType.MortgagePlace => ("Hipotecar lugar:", "+"),
        TransactionType.RetrievePlace => ("Recuperar lugar:", "-"),
        _ => throw new ErroException("ScreenBalance", "Tipo de transação inexistente"),
    };

    /// <summary>
    /// Reads the mortgages after the wait, so a change made during that second is included.
    /// </summary>
    public IEnumerator CreateMortgagedPlaces(Player player)
    {
        yield return new WaitSeconds(1);
        int k = 0;
        // Loops over a copy, so the match's list may change without breaking the enumeration.
        foreach (var m in Matches.Current.placesMortgageds.ToList())
        {
            // Skipped before k grows, so other owners' deeds leave no gap between the strips.
            if (m.owner.id != player.id) continue;
            // Only shown here: retrieving goes through the mortgage panel.
            var strip = Strip.Build(contentGameObj, -AccountsUi.ROW_STEP * k, touchable: false);
            strip.Configure(m.place, m.owner);
            strips.Add(strip);
            k++;
        }
        // Takes the index of the last strip, not the count: 3 strips pass 2, and none passes -1.
        scrollableArea.ContentHeight = AccountsUi.ContentFor(k - 1);
        if (k == 0)
        {
            textTitle.Node.SetActive(false);
            textEmpty.Node.SetActive(true);
        }
        // Hidden last in both cases, since the loading text shows from Build until the list is
        // settled.
        textStatus.Node.SetActive(false);
    }
}
