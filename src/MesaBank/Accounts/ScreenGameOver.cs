using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Widgets;

namespace MesaBank.Accounts;

/// <summary>
/// The final balance, the game screen's second panel: each player adds or subtracts what he owns outside
/// the bank; Finish asks, then erases the saved match and shows the ranking. The adjustments live with
/// the panel: stepping back to the menu discards them.
/// </summary>
public sealed class ScreenGameOver : Component, IFinalBalanceView
{
    public const int ROWS = 6;
    private const float ROW_STEP = PlayerFinalBalance.HEIGHT + 14;

    public readonly List<PlayerFinalBalance> playerFinalBalance = new();
    public Scroll scrollableArea = null!;
    public Node buttonFinish = null!;
    /// <summary>What the rows have typed, apart from the bank's balances until the match is finished.</summary>
    public readonly FinalAdjustments adjustments = new();
    private Node? question;
    private bool finished;

    public const string FINISH_TITLE = "Finalizar o jogo?";
    public const string FINISH_MESSAGE = "A partida será encerrada e a cópia salva será apagada.";

    public static Node Build()
    {
        float h = AccountsUi.ScreenHeight;
        var root = AccountsUi.PanelRoot("ScreenGameOver");
        var s = root.AddComponent<ScreenGameOver>();
        AccountsUi.PanelTitle(root, "BALANÇO FINAL");
        float top = h / 2 - AccountsUi.HEADER_BAND - 70;
        Ui.Text(root, "Message", "Some ou subtraia o que cada jogador tem fora do banco: títulos, casas, hotéis e acordos.",
            0, top - 40, 640, 80, 26, Theme.OnDarkSoft);
        float buttonY = -h / 2 + 90;
        s.scrollableArea = AccountsUi.List(root, "ScrollableArea", 0, top - 90, buttonY + 66, 700);
        for (int i = 0; i < ROWS; i++)
            s.playerFinalBalance.Add(PlayerFinalBalance.Build(s.scrollableArea.Content, "PlayerFinalBalance" + (i + 1), -PlayerFinalBalance.HEIGHT / 2 - 8 - i * ROW_STEP));
        s.buttonFinish = Ui.Button(root, "ButtonFinish", "FINALIZAR JOGO", 0, buttonY, 560, Theme.ButtonHeight, s.OnClickFinishGame, Theme.Gold, Theme.Ink, fontSize: 38).Node;
        s.Configure();
        return root;
    }

    /// <summary>One row per player in the match's current order; the rows beyond them are removed.</summary>
    public void Configure()
    {
        for (int i = playerFinalBalance.Count - 1; i >= 0; i--)
        {
            if (i < Matches.Current.players.Count)
            {
                playerFinalBalance[i].Configure(Matches.Current.players[i], i, adjustments);
                continue;
            }
            playerFinalBalance[i].Node.Destroy();
            playerFinalBalance.RemoveAt(i);
        }
        scrollableArea.ContentHeight = playerFinalBalance.Count * ROW_STEP + 16;
    }

    public void UpdateBalance(int indice, long value)
    {
        if (indice < 0 || indice >= playerFinalBalance.Count) return;
        playerFinalBalance[indice].UpdateBalance(value);
    }

    public void OnClickFinishGame()
    {
        if (finished || (question != null && !question.IsDestroyed)) return;
        AccountsUi.Play(SoundEffectTypes.Popup);
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        question = popup;
        popup.RequireComponent<PopupMessageTitle>().WithVerb("FINALIZAR").ConfigurePopup(FINISH_TITLE, FINISH_MESSAGE,
            () =>
            {
                popup.Destroy();
                FinishConfirmed();
            },
            popup.Destroy);
    }

    /// <summary>
    /// The players said yes: the match ends for good. The adjustments join the balances, the saved match
    /// is erased, and the ranking opens. Runs once, whatever reaches it twice in a frame.
    /// </summary>
    public const string NOT_ERASED =
        "A partida terminada não pôde ser apagada do disco. Na próxima vez que ela for oferecida, escolha NOVA PARTIDA. O arquivo está em:";

    public void FinishConfirmed()
    {
        if (finished) return;
        finished = true;
        if (!Bank.FinishMatch(Matches.Current, adjustments))
            Loop.Warning()?.Notify(NOT_ERASED + "\n" + TextFit.BreakPath(Matches.Storage.SavedGamePath), afterSceneChange: true);
        // The match is over: there is nothing to step back to.
        Loop.OpenScreen<ManagerGame>()?.buttonBack.SetActive(false);
        Loop.InstantiatePopupCanvas(Loop.Popups()?.TemplatePopupGameOver);
    }
}
