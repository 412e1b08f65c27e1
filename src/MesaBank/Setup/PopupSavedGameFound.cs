using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Setup;

/// <summary>The offer to resume the saved match: its date and each player's colour, name and balance.</summary>
public sealed class PopupSavedGameFound : Component
{
    public const string TEXT_DATE = "Encontramos uma partida do dia ############### que não foi terminada";
    public const string EMPTY_ROW = "- - - - - ";
    public const int ROWS = 6;
    public const string NOT_REMOVED = "A partida anterior não pôde ser apagada. Ela será substituída quando a nova partida for salva. O arquivo está em:";
    /// <summary>Where a row's name starts (past the dot) and its amount ends.</summary>
    private const float NAME_LEFT = -212, AMOUNT_RIGHT = 280;

    public Label textDate = null!;
    public List<Image> playerColors = new();
    public List<Label> names = new();
    public List<Label> balances = new();

    // The match the offer shows, read once by the main menu and handed on to CONTINUAR.
    private SaveDataModel? match;
    // One answer per offer: a second finger on the other button in the same frame is ignored.
    private bool answered;

    public override void Start()
    {
        // Opened without the main menu (a screenshot of the template): it reads the file itself.
        if (match == null) Show(Matches.Storage.GetSavedGameData());
    }

    /// <summary>Fills the rows from the saved record; the rows were made with the popup.</summary>
    public void Show(SaveDataModel? data)
    {
        match = data;
        if (textDate == null || data == null) return;
        textDate.Text = TEXT_DATE.Replace("###############", ShortDate(data.date), StringComparison.Ordinal);
        // One who left the match reads as he does in SALDOS, not as a player at $0.
        var left = Matches.FindStorage()?.LeftIn(data) ?? [];
        for (int i = 0; i < playerColors.Count; i++)
        {
            if (i < data.players.Count)
            {
                var p = data.players[i];
                playerColors[i].Node.SetActive(true);
                if (p.pinColorEnum is >= (int)ColorPinType.Yellow and <= (int)ColorPinType.Grey) PlayerSymbols.Mark(playerColors[i], (ColorPinType)p.pinColorEnum);
                else playerColors[i].Color = ColorText.TryParse(p.pinColor, out var color) ? color : Theme.InkSoft;
                names[i].Text = p.name;
                names[i].Color = Theme.Ink;
                balances[i].Text = left.Contains(p.id) ? Bankruptcies.BANKRUPT : "$" + MyUtil.FormatTextMoney(p.money);
                balances[i].Color = left.Contains(p.id) ? Theme.Danger : Theme.Ink;
                RowFit.NameThenAmount(names[i], balances[i], NAME_LEFT, AMOUNT_RIGHT);
            }
            else
            {
                playerColors[i].Node.SetActive(false);
                names[i].Text = EMPTY_ROW;
                names[i].Color = Theme.CardLine.Darker(0.2f);
                balances[i].Text = EMPTY_ROW;
                balances[i].Color = Theme.CardLine.Darker(0.2f);
            }
        }
    }

    /// <summary>The short date of "pt-BR", written by hand so that it reads the same where no culture data is installed.</summary>
    public static string ShortDate(DateTime date) =>
        date.Day.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "/" +
        date.Month.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "/" +
        date.Year.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);

    public void OnClickYes()
    {
        if (answered) return;
        answered = true;
        if (Loop.Scenes() is { } scenes) scenes.keepPlayers = false;
        // The match shown is the match resumed: the file is not read again.
        if (!Matches.Storage.LoadGame(Matches.Session, match))
        {
            Node.Destroy();
            ConfigMainMenu.ShowUnreadable(Loop);
            return;
        }
        // What the resume found (a history set aside, balances that disagree) is told over the next screen.
        var notices = Matches.Storage.TakeNotices();
        if (notices.Count > 0) Loop.Warning()?.Notify(SaveWarning.Compose(notices), afterSceneChange: true);
        Loop.ChangeScene(Matches.Storage.GoalStillToDraw(Matches.Current) ? SceneType.Goal : SceneType.Game);
    }

    /// <summary>A new match, even when the old file cannot be deleted; then the next screen says where it stays.</summary>
    public void OnClickNo()
    {
        if (answered) return;
        answered = true;
        var storage = Matches.Storage;
        if (!storage.EraseGameData())
            Loop.Warning()?.Notify(NOT_REMOVED + "\n" + TextFit.BreakPath(storage.SavedGamePath), afterSceneChange: true);
        Loop.ChangeScene(SceneType.ChooseGameMode);
    }

    public static Node Build()
    {
        var (root, card) = PopupFrame.Build("PopupSavedGameFound", 660, 960);
        SetupUi.Fit(card);
        var c = root.AddComponent<PopupSavedGameFound>();
        PopupFrame.Title(card, "PARTIDA SALVA");
        c.textDate = Ui.Text(card, "TextDate", TEXT_DATE, 0, 318, 580, 100, Theme.BodySize, Theme.InkSoft);
        var list = Ui.Panel(card, "Players", 0, 5, 600, 500, Color4.White, 20, 0).Node;
        for (int i = 0; i < ROWS; i++)
        {
            var row = list.CreateChild("Row" + i, 0, 200 - i * 80, 580, 76);
            if (i > 0) row.CreateChild("Line", 0, 40, 540, 2).AddComponent(new Image { Color = Theme.CardLine });
            c.playerColors.Add(row.CreateChild("Color", -250, 0, 46, 46).AddComponent(new Image { Shape = ImageShape.Circle, Shadow = 3 }));
            c.names.Add(Ui.Text(row, "Name", EMPTY_ROW, -72, 0, 270, 64, Theme.BodySize, Theme.Ink, align: HAlign.Left));
            c.balances.Add(Ui.Text(row, "Balance", EMPTY_ROW, 165, 0, 240, 64, 40, Theme.Ink, bold: true, align: HAlign.Right));
        }
        Ui.Button(card, "ButtonNo", "NOVA PARTIDA", -150, -345, 280, Theme.ButtonHeight, c.OnClickNo, Theme.Secondary, fontSize: 30);
        Ui.Button(card, "ButtonYes", "CONTINUAR", 150, -345, 280, Theme.ButtonHeight, c.OnClickYes, Theme.Accent, fontSize: 30).AsMain();
        return root;
    }
}
