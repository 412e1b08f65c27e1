using MesaBank.Tests.Support;
using System.Text.Json;
using MesaBank.Core;
using MesaBank.Setup;

namespace MesaBank.Tests.Core;

/// <summary>A match in progress, built through the bank's own operations.</summary>
internal static class SampleMatch
{
    /// <summary>Three players, lines of every kind, one deed still mortgaged and one taken back; goal 7, no cards.</summary>
    public static void Play()
    {
        TestMatch.M.players = new List<Player>();
        Statements.StartNewMatch(TestMatch.Session);
        Add("Ana", ColorPinType.Red, 2558000);
        Add("Bia Luísa", ColorPinType.Green, 2558000);
        Add("Çé ñ 😀", ColorPinType.Grey, 2558000);
        Statements.WriteOpeningBalances(TestMatch.M);
        TestMatch.M.playWithCards = false;
        TestMatch.M.goalId = 7;
        var (a, b, c) = (TestMatch.M.players[0], TestMatch.M.players[1], TestMatch.M.players[2]);

        Bank.ApplyDone(ActionType.Payment, a, 180000);
        Bank.CompletePayBank(TestMatch.M, a, 180000);
        Bank.ApplyDone(ActionType.Deposit, b, 200000);
        Bank.CompleteReceiveBank(TestMatch.M, b, 200000);
        Bank.ChargePayer(c, 30000);
        Bank.ApplyDone(ActionType.Deposit, a, 30000);
        Bank.CompletePayPlayer(TestMatch.M, c, a, 30000);
        var copan = MyUtil.PLACES_APP.Single(p => p.name == "Edifício Copan");
        var leblon = MyUtil.PLACES_APP.Single(p => p.name == "Leblon");
        Bank.ApplyDone(ActionType.MortgageSave, b, copan.hypothecPrice);
        Bank.CompleteMortgage(TestMatch.M, b, copan);
        Bank.ApplyDone(ActionType.MortgageSave, c, leblon.hypothecPrice);
        Bank.CompleteMortgage(TestMatch.M, c, leblon);
        Bank.ApplyDone(ActionType.MortgageWithdraw, c, Bank.RetrievalPrice(leblon.hypothecPrice));
        Bank.CompleteRetrieve(TestMatch.M, c, leblon);
    }

    /// <summary>A large match: six players and the given number of statement lines spread over them.</summary>
    public static void PlayLong(int lines)
    {
        TestMatch.M.players = new List<Player>();
        Statements.StartNewMatch(TestMatch.Session);
        for (int i = 0; i < 6; i++) Add("Jogador " + (i + 1), (ColorPinType)i, 2558000);
        Statements.WriteOpeningBalances(TestMatch.M);
        int written = 6;
        for (int i = 0; written < lines; i++)
        {
            var p = TestMatch.M.players[i % 6];
            var q = TestMatch.M.players[(i + 1) % 6];
            if (i % 2 == 0)
            {
                Statements.Append(TestMatch.M, p, TransactionType.PayPlayer, 1000 + i, q);
                Statements.Append(TestMatch.M, q, TransactionType.ReceivePlayer, 1000 + i, p);
                written += 2;
            }
            else
            {
                Statements.Append(TestMatch.M, p, TransactionType.ReceiveBank, 2000 + i);
                written++;
            }
        }
        foreach (var place in MyUtil.PLACES_2018.Take(5))
            TestMatch.M.placesMortgageds.Add(new MortgagedPlace(place, TestMatch.M.players[place.id % 6]));
    }

    public static void Add(string name, ColorPinType color, long money) =>
        Assert.NotNull(Registration.Register(TestMatch.M, name, color, money));

    /// <summary>The saved graph of the store as it is now.</summary>
    public static SaveDataModel Model(DateTime date) => new()
    {
        players = ManagerStorage.CastToListPlayerModel(TestMatch.M.players)!,
        transactions = ManagerStorage.CastToTransactionModel(TestMatch.M.transactions)!,
        placesMortgageds = ManagerStorage.CastToListMortgagedPlaceModel(TestMatch.M.placesMortgageds)!,
        playWithCards = TestMatch.M.playWithCards,
        date = date,
        goalId = TestMatch.M.goalId,
    };

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>Every value of a saved graph as text, to compare two graphs whole.</summary>
    public static string Dump(SaveDataModel m) => JsonSerializer.Serialize(m, Json) + "|" + m.date.Kind;

    /// <summary>Every value of the live store that the file keeps, as text.</summary>
    public static string DumpStore() => Dump(Model(default));
}
