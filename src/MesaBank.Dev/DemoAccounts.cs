using System.Collections;
using MesaBank.Accounts;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;

namespace MesaBank.Dev;

/// <summary>
/// "--demo-accounts NAME" seeds a match of
/// three players with a few statement lines and mortgages, opens the game screen and then the view NAME:
/// "balances" (all players' balances), "machine" and "machine-colors" (the statement's card machine with and
/// without cards), "statement" (Ana's statement), "mortgages" and "mortgages-empty" (the mortgaged deeds),
/// "free", "free-2018" and "free-blue" (the deeds that can be mortgaged, on either board, and filtered),
/// "final" (the final balance) or "ranking" (the ranking; this erases the saved match).
/// The slower views are ready after about 4 seconds (240 frames).
/// </summary>
public sealed class DemoAccounts : Component
{
    public static readonly string[] Views =
    {
        "balances", "machine", "machine-colors", "statement", "mortgages", "mortgages-empty", "free", "free-2018", "free-blue", "final", "ranking",
    };

    public string view = "";

    public static void Register(GameLoop loop, string view) => DevSetup.AtGameScreen(loop, () =>
    {
        Seed(view == "free-2018" ? "2018" : "app");
        if (view == "machine-colors") Matches.Current.playWithCards = false;
        if (view == "mortgages-empty") Matches.Current.placesMortgageds.Clear();
        loop.SceneRoot.CreateChild("DemoAccounts").AddComponent(new DemoAccounts { view = view });
    });

    /// <summary>Three players, six lines for Ana, and three deeds at the bank.</summary>
    public static void Seed(string board)
    {
        var storage = Matches.FindStorage();
        storage?.SetTabuleiro(board);
        Registration.StartMatch(Matches.Session, ("Ana", ColorPinType.Red, 2500000), ("Bruno", ColorPinType.Blue, 2500000), ("Carla", ColorPinType.Green, 2500000));
        Matches.Current.playWithCards = true;
        var (ana, bruno, carla) = (Matches.Current.players[0], Matches.Current.players[1], Matches.Current.players[2]);
        var places = MyUtil.GetListPlaces(Matches.Current);

        void Pay(Player p, long v) { p.money -= v; Statements.Append(Matches.Current, p, TransactionType.PayBank, v); }
        void Transfer(Player from, Player to, long v)
        {
            from.money -= v;
            to.money += v;
            Statements.Append(Matches.Current, from, TransactionType.PayPlayer, v, to);
            Statements.Append(Matches.Current, to, TransactionType.ReceivePlayer, v, from);
        }
        void Mortgage(Player p, Place place)
        {
            p.money += place.hypothecPrice;
            Matches.Current.placesMortgageds.Add(new MortgagedPlace(place, p));
            Statements.Append(Matches.Current, p, TransactionType.MortgagePlace, place.hypothecPrice);
        }

        Pay(ana, 120000);
        Transfer(bruno, ana, 50000);
        Mortgage(ana, places[4]);
        Mortgage(bruno, places[17]);
        Mortgage(ana, places[20]);
        Transfer(ana, carla, 30000);
        Pay(carla, 400000);
        storage?.SaveGame(Matches.Current);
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
            case "balances":
                game.OnClickBalance();
                break;
            case "machine":
            case "machine-colors":
                game.OnClickStatement();
                break;
            case "statement":
                game.OnClickStatement();
                yield return new WaitSeconds(ManagerGame.SLIDE_SECONDS + 0.1f);
                game.CreateBalancePopup(Matches.Current.players[0]);
                break;
            case "mortgages":
            case "mortgages-empty":
                game.OnClickMortage();
                break;
            case "free":
            case "free-2018":
            case "free-blue":
                game.OnClickMortage();
                yield return new WaitSeconds(ManagerGame.SLIDE_SECONDS + 0.1f);
                game.CreateMortagePopup();
                if (view != "free-blue") break;
                yield return new WaitSeconds(ManagerGame.SLIDE_SECONDS + 0.1f);
                game.popupStep3?.GetComponent<ScreenMortgageStrip>()?.OnClickBlue();
                break;
            case "final":
            case "ranking":
                game.OnClickFinalBalance();
                yield return new WaitSeconds(ManagerGame.SLIDE_SECONDS + 0.1f);
                var panel = game.popupStep2?.GetComponent<ScreenGameOver>();
                if (panel == null) yield break;
                panel.UpdateBalance(0, 1850000);
                panel.UpdateBalance(1, 960000);
                panel.UpdateBalance(2, -2500000);
                if (view == "ranking") panel.FinishConfirmed();
                break;
        }
    }
}
