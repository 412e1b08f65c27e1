using System.Collections;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;

namespace MesaBank.Dev;

/// <summary>
/// "--demo-history VIEW" plays a match of six
/// players over 48 operations through the bank's rules (the last one undone), opens the game screen and then
/// VIEW: "menu" (the game menu), "history" (the match's history), "history-ana" (filtered to Ana), "undo" (the undo question),
/// "balances" (the balances), "chart" (their chart), "statement" (Ana's, with VER TUDO), "keypad" (the amount keypad with the last amounts), "winner" (with the goal mode, who met the goal), "ranking"
/// (Davi met it) or "ranking-chart" (the ranking's chart with the match's facts). The finishing views erase the saved match. Ready after about 2 seconds (120 frames).
/// </summary>
public sealed class DemoHistory : Component
{
    public static readonly string[] Views = { "menu", "history", "history-ana", "undo", "balances", "chart", "statement", "keypad", "winner", "ranking", "ranking-chart" };

    public string view = "";

    public static void Register(GameLoop loop, string view) => DevSetup.AtGameScreen(loop, () =>
    {
        Play();
        loop.SceneRoot.CreateChild("DemoHistory").AddComponent(new DemoHistory { view = view });
    });

    /// <summary>Six players and 48 operations of every kind, two minutes apart from 19:30.</summary>
    public static void Play()
    {
        Matches.FindStorage()?.SetTabuleiro("app");
        var clock = DateTime.Today.AddHours(19).AddMinutes(30);
        Matches.Session.Clock = () => clock;
        Registration.StartMatch(Matches.Session, ("Ana", ColorPinType.Red, 2558000), ("Bruno", ColorPinType.Blue, 2558000), ("Carla", ColorPinType.Green, 2558000),
            ("Davi", ColorPinType.Yellow, 2558000), ("Elisa", ColorPinType.Purple, 2558000), ("Fábio", ColorPinType.Grey, 2558000));
        Matches.Current.playWithCards = false;
        var ps = Matches.Current.players;
        var places = MyUtil.GetListPlaces(Matches.Current);
        // A fixed sequence, so every run draws the same chart.
        var random = new Random(19);
        int deed = 0;
        for (int n = 0; n < 48; n++)
        {
            clock = clock.AddMinutes(2);
            var p = ps[random.Next(ps.Count)];
            long v = random.Next(1, 40) * 10000;
            switch (n % 6)
            {
                case 0:
                case 3:
                    if (!Bank.HasSufficientFunds(p, v)) goto case 1;
                    Bank.ApplyDone(ActionType.Payment, p, v);
                    Bank.CompletePayBank(Matches.Current, p, v);
                    break;
                case 1:
                    Bank.ApplyDone(ActionType.Deposit, p, v);
                    Bank.CompleteReceiveBank(Matches.Current, p, v);
                    break;
                case 2:
                case 5:
                    var to = ps[(ps.IndexOf(p) + 1 + random.Next(ps.Count - 1)) % ps.Count];
                    if (!Bank.ChargePayer(p, v)) goto case 1;
                    Bank.ApplyDone(ActionType.Deposit, to, v);
                    Bank.CompletePayPlayer(Matches.Current, p, to, v);
                    break;
                default:
                    var mortgaged = Matches.Current.placesMortgageds.Find(m => m.owner.id == p.id);
                    if (mortgaged != null && Bank.HasSufficientFunds(p, Bank.RetrievalPrice(mortgaged.place.hypothecPrice)))
                    {
                        Bank.ApplyDone(ActionType.MortgageWithdraw, p, Bank.RetrievalPrice(mortgaged.place.hypothecPrice));
                        Bank.CompleteRetrieve(Matches.Current, p, mortgaged.place);
                    }
                    else
                    {
                        var place = places[deed++ % places.Count];
                        Bank.ApplyDone(ActionType.MortgageSave, p, place.hypothecPrice);
                        Bank.CompleteMortgage(Matches.Current, p, place);
                    }
                    break;
            }
        }
        clock = clock.AddMinutes(1);
        MatchUndo.UndoLast(Matches.Current);
        // The match ends a few minutes later, whenever the screenshot is taken.
        clock = clock.AddMinutes(3);
    }

    public override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return null;
        var game = Loop.OpenScreen<ManagerGame>();
        if (game == null) yield break;
        game.OnClickStart();
        switch (view)
        {
            case "history":
                game.OnClickHistory();
                break;
            case "history-ana":
                game.OnClickHistory();
                yield return null;
                game.popupStep2?.GetComponent<ScreenHistory>()?.OnClickFilter(1);
                break;
            case "undo":
                game.OnClickUndo();
                break;
            case "balances":
                game.OnClickBalance();
                break;
            case "chart":
                game.OnClickBalance();
                yield return null;
                PopupBalanceChart.Open();
                break;
            case "statement":
                game.OnClickStatement();
                yield return new WaitSeconds(ManagerGame.SLIDE_SECONDS + 0.1f);
                game.CreateBalancePopup(Matches.Current.players.First(p => p.id == 1));
                break;
            case "keypad":
                game.OnClickPayBank();
                break;
            case "winner":
            case "ranking":
            case "ranking-chart":
                Loop.Preferences.SetInt(ManagerStorage.KEY_GOAL_GAME, 1);
                game.OnClickFinalBalance();
                yield return new WaitSeconds(ManagerGame.SLIDE_SECONDS + 0.1f);
                game.popupStep2?.GetComponent<ScreenGameOver>()?.OnClickFinishGame();
                yield return null;
                // The finish question, where there is one.
                Loop.SceneRoot.GetComponentInChildren<Services.PopupMessageTitle>(false)?.OnClickYes();
                yield return null;
                yield return null;
                if (view == "winner") break;
                Loop.SceneRoot.GetComponentInChildren<PopupGoalWinner>(false)?.Choose(4);
                yield return null;
                if (view == "ranking-chart") Loop.SceneRoot.GetComponentInChildren<PopupGameOver>(false)?.OnClickChart();
                break;
        }
    }
}
