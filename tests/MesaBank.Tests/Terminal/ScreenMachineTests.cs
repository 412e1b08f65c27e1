/*
 * Drives the card terminal by itself, without the game menu around it, and checks its prompts,
 * receipts, sounds and effect on the players' money. A test registers its players with
 * MatchSetup.Players, opens the terminal through Bench.Open, then identifies a player by card or
 * colour. Identification prints a receipt, and the balance moves when CONCLUIR is pressed. Bench
 * collects the terminal's two callbacks in Done and Cancels, so a test can count how often each
 * was called.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Terminal;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Terminal;

public class ScreenMachineTests
{
    /// <summary>
    /// Owns the app and the terminal under test; disposing of it closes the app. Machine is null
    /// until Open has run.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public readonly TestApp App = new();
        public ScreenMachine Machine = null!;
        public readonly List<Player> Done = new();
        public int Cancels;

        public Driver Drive => App.Drive;

        /// <summary>
        /// Builds a fresh terminal from the popup template, configures it as soon as it is on the
        /// canvas, then runs two frames so that it is ready for input. The expected player
        /// restricts who may identify, and player2 is the other side of a transfer. In these tests
        /// the players are registered before this is called.
        /// </summary>
        public ScreenMachine Open(ActionType action, long amount, Player? expected = null, Player? player2 = null, bool startRead = true)
        {
            var node = TestServices.Get<ManagerPopup>().TemplateScreenMachine!.Build();
            App.Loop.SceneRoot.Require("Canvas").AddChild(node);
            Machine = node.RequireComponent<ScreenMachine>();
            Machine.Configure(action, expected, amount, p => Done.Add(p), () => Cancels++, player2, startRead);
            Drive.Frames(2);
            return Machine;
        }

        /// <summary>
        /// The names of the sound effects in the order they were played, so the last item is the
        /// latest sound. Single throws unless exactly one output has this name.
        /// </summary>
        public List<string> Effects => App.Host.Audio.Outputs.Single(o => o.Name == "SoundEffects").Played;

        public void Dispose() => App.Dispose();
    }

    /// <summary>
    /// Each row gives the action, amount, heading, signed value, new balance, sound and change in
    /// money. Ana starts with 100.000, so a payment of 100.000 leaves exactly $0 and is still
    /// accepted, and a deposit of 250.000 leaves $350.000.
    /// </summary>
    public static IEnumerable<object[]> Operations() => new[]
    {
        new object[] { ActionType.Payment, 100000L, "PAGAMENTO:", "-$100.000", "$0", "loseMoney", -100000L },
        new object[] { ActionType.Deposit, 250000L, "RECEBIMENTO:", "+$250.000", "$350.000", "receiveMoney", 250000L },
        new object[] { ActionType.MortgageSave, 100000L, "RECEBIMENTO:", "+$100.000", "$200.000", "mortgage", 100000L },
        new object[] { ActionType.MortgageWithdraw, 100000L, "PAGAMENTO:", "-$100.000", "$0", "retrievePlace", -100000L },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_prompts_prints_its_receipt_and_applies_Done_once(ActionType action, long amount, string label, string value, string newBalance, string sound, long change)
    {
        using var b = new Bench();
        var ana = MatchSetup.Players(true, ("Ana", ColorPinType.Red, 100000), ("Beto", ColorPinType.Blue, 500000))[0];
        // The retrieval alone names its player in advance, which is why its prompt addresses Ana
        // while the others say "Jogador".
        var m = b.Open(action, amount, action == ActionType.MortgageWithdraw ? ana : null);
        Assert.Equal(label, m.textPayOrReceive.Text);
        Assert.Equal(value, m.textValue.Text);
        Assert.True(b.Drive.IsShown(action == ActionType.MortgageWithdraw
            ? "Ana, encoste o seu cartão no espaço abaixo." : "Jogador, encoste o seu cartão no espaço abaixo."));

        b.Drive.PressKey(MatchSetup.CardKey(ColorPinType.Red));
        Assert.True(m.IsPrinted);
        Assert.True(m.paperOk.ActiveInHierarchy);
        Assert.Equal("Ana", m.textPlayerName.Text);
        Assert.Equal("$100.000", m.textBalanceOldAmount.Text);
        Assert.Equal(newBalance, m.textBalanceNewAmount.Text);
        Assert.Equal(value, m.textPayOrReceivePaperAmount.Text);
        Assert.Equal("printPaper", b.Effects[^1]);
        // Printing has its own sound first; the operation's sound follows once the paper has had
        // time to come out.
        b.Drive.Seconds(3);
        Assert.Equal(sound, b.Effects[^1]);
        // The receipt already shows the new balance, but the player still has the old one until
        // Done is pressed.
        Assert.Equal(100000, ana.money);

        // Two taps and a direct call to the handler, which gets there even if the button has
        // stopped taking taps. A second application would change the balance twice and list Ana
        // twice in Done.
        b.Drive.Tap("CONCLUIR");
        b.Drive.Tap("CONCLUIR");
        m.OnClickDone();
        Assert.Equal(100000 + change, ana.money);
        Assert.Equal(new[] { ana }, b.Done);
    }

    [Fact]
    public void One_unit_too_many_prints_the_no_money_receipt_whose_Cancel_changes_nothing()
    {
        using var b = new Bench();
        var ana = MatchSetup.Players(true, ("Ana", ColorPinType.Red, 100000))[0];
        // One more than Ana owns. The table of operations above holds the other side of the limit,
        // where paying the whole balance succeeds.
        var m = b.Open(ActionType.Payment, 100001);
        b.Drive.PressKey(MatchSetup.CardKey(ColorPinType.Red));
        b.Drive.Seconds(3);
        Assert.True(m.paperNoMoney.ActiveInHierarchy);
        Assert.False(m.buttonDone.ActiveSelf);
        Assert.StartsWith("Ana, seu saldo é insuficiente para realizar essa operação.", m.textNoMoney.Text);
        b.Drive.Tap("CANCELAR");
        // The second tap must not be reported, hence the single cancel expected below.
        b.Drive.Tap("CANCELAR");
        Assert.Equal(1, b.Cancels);
        Assert.Empty(b.Done);
        Assert.Equal(100000, ana.money);
    }

    [Fact]
    public void A_retrieval_refuses_another_players_card_and_takes_the_owners_a_second_later()
    {
        using var b = new Bench();
        var players = MatchSetup.Players(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 500000));
        // A mortgage of 100 costs 120 to retrieve. The terminal is given the total and shows it
        // split again into the 100 of the mortgage and 20 of interest.
        var m = b.Open(ActionType.MortgageWithdraw, Bank.RetrievalPrice(100), players[0]);
        Assert.Equal("$100", m.textMortgagePriceAmount.Text);
        Assert.Equal("$20", m.textJurosAmount.Text);
        Assert.Equal("-$120", m.textValue.Text);

        MatchSetup.LayCard(b.Drive, ColorPinType.Blue);
        Assert.True(m.stepMachine2.ActiveInHierarchy);
        Assert.True(b.Drive.IsShown("Não foi possível ler o seu cartão."));
        // The right card laid while the error is still showing is ignored. After 1.1 seconds the
        // terminal reads again, and the same card has to be laid anew.
        MatchSetup.LayCard(b.Drive, ColorPinType.Red);
        Assert.False(m.IsPrinted);
        b.Drive.Seconds(1.1f);
        MatchSetup.LayCard(b.Drive, ColorPinType.Red);
        Assert.True(m.IsPrinted);
        Assert.True(m.paperOk.ActiveInHierarchy);
        Assert.Equal("Recupere o título hipotecado do banco.", m.textMessage.Text);
    }

    [Fact]
    public void Without_cards_only_the_players_colours_are_offered_and_a_foreign_colour_shows_the_error()
    {
        using var b = new Bench();
        var players = MatchSetup.Players(false, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 500000), ("Caio", ColorPinType.Grey, 500000));
        // Beto is passed as the other side of the transfer, so his blue is withheld although he is
        // in the match. Yellow is absent because nobody registered with it.
        var m = b.Open(ActionType.Deposit, 1000, player2: players[1]);
        Assert.False(m.buttonHelp.ActiveInHierarchy);
        Assert.True(m.playerColorRed.ActiveInHierarchy);
        Assert.True(m.playerColorGrey.ActiveInHierarchy);
        // The payer of a transfer cannot be its receiver.
        Assert.False(m.playerColorBlue.ActiveInHierarchy);
        Assert.False(m.playerColorYellow.ActiveInHierarchy);
        Assert.True(b.Drive.IsShown("Jogador, escolha sua cor no espaço abaixo."));
        // Nobody plays green, so the handler is called directly to reach the error.
        m.OnClickPointGreen();
        b.Drive.Frame();
        Assert.True(b.Drive.IsShown("Essa cor não é a cor esperada."));
        // The error does not end the operation: a valid colour chosen straight after it still
        // prints the receipt.
        b.Drive.Tap("PlayerColorGrey");
        Assert.True(m.IsPrinted);
        Assert.Equal("Caio", m.textPlayerName.Text);
    }

    [Fact]
    public void The_card_reader_does_not_start_when_the_opener_asks_it_not_to()
    {
        using var b = new Bench();
        MatchSetup.Players(true, ("Ana", ColorPinType.Red, 500000));
        var m = b.Open(ActionType.Payment, 1000, startRead: false);
        // With reading off the card is ignored and not kept for later, so after EnableCardRead the
        // key has to be pressed again.
        b.Drive.PressKey(MatchSetup.CardKey(ColorPinType.Red));
        Assert.False(m.IsPrinted);
        m.EnableCardRead(0);
        b.Drive.Frame();
        b.Drive.PressKey(MatchSetup.CardKey(ColorPinType.Red));
        Assert.True(m.IsPrinted);
    }
}
