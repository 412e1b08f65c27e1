/*
 * Drives the running app through taps and simulated time, to check what players see when a save, a
 * deletion or a read goes wrong. A typical test builds or restores a match, damages something on
 * disk, taps through the screens and then reads both the visible texts and the saved file.
 * TestMatch and TestServices reach the running app's state, so a restart has to be finished before
 * they are used again. Waits follow the screen animations, because a tap has to land on a panel
 * that has arrived. The final theory checks only how long paths are split for display.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Table;
using MesaBank.Tests.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Core;

/// <summary>
/// The players' side of a failing disk, in the real app: the warning over every screen, the resume offer
/// with a file that cannot be deleted or read, and the starting-money editor refusing what cannot be saved.
/// </summary>
public class SaveWarningFlowTests
{
    /// <summary>
    /// Gives null both when the banner does not exist and when it is hidden, so callers need only
    /// one check for "no warning".
    /// </summary>
    private static Label? Banner(TestApp app)
    {
        var node = app.Drive.FindNode(SaveWarning.BANNER);
        return node is { ActiveInHierarchy: true } ? node.GetComponent<Label>() : null;
    }

    /// <summary>
    /// Walks one whole operation on the machine: choose it, type the amount, lay the card,
    /// conclude. The operation parameter is the button's text, so the same steps also serve for
    /// receiving from the bank.
    /// </summary>
    private static void PayTheBank(TestApp app, string digits, ColorPinType who, string operation = "PAGAR AO BANCO")
    {
        var d = app.Drive;
        d.Tap(operation);
        // The extra tenth of a second lets the slide finish before the first digit is tapped.
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        foreach (var c in digits) d.Tap(c.ToString());
        d.Tap("OK");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        MatchSetup.LayCard(d, who);
        // CONCLUIR is tapped only after this wait, which gives the laid card time to be handled.
        d.Seconds(2.6f);
        d.Tap("CONCLUIR");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
    }

    [Fact]
    public void A_failed_save_shows_a_warning_over_every_screen_until_the_next_save_succeeds()
    {
        using var app = new TestApp();
        var players = MatchSetup.Players(true, ("Ana", ColorPinType.Red, 500000), ("Beto", ColorPinType.Blue, 300000));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        app.Drive.Frames(2);
        app.Drive.Tap("COMEÇAR");
        // Kept for later, because the test puts a folder at this path and then takes it away.
        var path = TestMatch.Storage.SavedGamePath;
        Assert.Null(Banner(app));

        // A folder in place of the file: the save fails, the operation stands in memory.
        Directory.CreateDirectory(path);
        PayTheBank(app, "120000", ColorPinType.Red);
        // 500000 - 120000 = 380000: the payment counts although it could not be saved.
        Assert.Equal(380000, players[0].money);
        var banner = Banner(app);
        Assert.NotNull(banner);
        Assert.StartsWith("A partida não foi salva: há uma pasta no lugar do arquivo", banner.PlainText);
        Assert.Contains(banner.PlainText, app.Drive.VisibleTexts());

        // Over a popup too, and the top bar's buttons stay within reach.
        app.Drive.Tap("SALDOS");
        app.Drive.Seconds(0.5f);
        Assert.NotNull(Banner(app));
        app.Drive.Tap("OK");
        app.Drive.Seconds(0.5f);

        // With the folder gone the path is free, and the next operation's save can succeed.
        Directory.Delete(path);
        PayTheBank(app, "5000", ColorPinType.Blue, "RECEBER DO BANCO");
        // One more frame lets the screen take up the cleared warning before the banner is looked
        // for.
        app.Drive.Frame();
        Assert.Null(Banner(app));
        var saved = TestMatch.Storage.GetSavedGameData()!;
        // The file now holds both results, including the 380000 from the save that failed.
        Assert.Equal(new[] { 380000L, 305000 }, saved.players.Select(p => p.money));
        // Saved statements are indexed by player id, so 1 is Ana and 2 is Beto, and ^1 takes the
        // newest line.
        Assert.Equal(TransactionType.PayBank, (TransactionType)saved.transactions[1][^1].transactionType);
        Assert.Equal(TransactionType.ReceiveBank, (TransactionType)saved.transactions[2][^1].transactionType);
    }

    /// <summary>
    /// Leaves a match of two players on disk and returns the restarted app, which the caller has to
    /// dispose of.
    /// </summary>
    private static TestApp SavedAndRestarted()
    {
        var first = new TestApp();
        SetupStubs.SaveMatch(new DateTime(2026, 3, 7), ("Ana", ColorPinType.Red, 900), ("Bruno", ColorPinType.Blue, 1800));
        return first.Restart();
    }

    [Fact]
    public void Continuar_with_a_damaged_history_and_balances_that_disagree_tells_the_table_over_the_game()
    {
        var first = new TestApp();
        SetupStubs.SaveMatch(new DateTime(2026, 3, 7), ("Ana", ColorPinType.Red, 900), ("Bruno", ColorPinType.Blue, 1800));
        var storage = TestMatch.Storage;
        // The balance is changed with no statement line to match, so the saved 2000 disagrees with
        // the 1800 that the statement accounts for.
        TestMatch.M.players[1].money = 2000;
        Assert.True(storage.SaveGame(TestMatch.M));
        // Damaged after the save and before the restart, so that the new app finds the history in
        // this state.
        File.WriteAllBytes(storage.HistoryPath, [0x7b, 0xff, 0x0a]);
        using var app = first.Restart();
        app.Drive.Tap("JOGAR");
        app.Drive.Tap("CONTINUAR");
        app.Drive.Frames(3);
        Assert.Equal("Game", app.Loop.CurrentSceneName);
        Assert.NotNull(app.Drive.FindNode(SaveWarning.NOTICE));
        var texts = app.Drive.VisibleTexts();
        // Both sentences must be in one text: which balance disagrees, and that undo starts from
        // here.
        Assert.Contains(texts, t => t.Contains("O saldo de Bruno não confere com o extrato.") && t.Contains(ManagerStorage.UNDO_STARTS_HERE));
        Assert.Contains(texts, t => t.Contains("O histórico desta partida estava danificado"));
    }

    /// <summary>
    /// One upright and one wide window, since the card has to hold the text in both.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void The_longest_notice_six_wide_names_and_a_damaged_history_fits_its_card(int width, int height)
    {
        var first = new TestApp(new HeadlessOptions { Width = width, Height = height });
        var colours = new[] { ColorPinType.Red, ColorPinType.Blue, ColorPinType.Green, ColorPinType.Yellow, ColorPinType.Purple, ColorPinType.Grey };
        // Each name is fifteen wide letters plus one from A to F, which keeps them distinct and
        // makes the list of names very wide.
        SetupStubs.SaveMatch(new DateTime(2026, 3, 7), colours.Select((c, i) => (new string('W', 15) + (char)('A' + i), c, 999_999_999L)).ToArray());
        var storage = TestMatch.Storage;
        // Taking 1 from everybody puts all six balances out of step with their statements, so the
        // notice has to name all of them.
        foreach (var p in TestMatch.M.players) p.money -= 1;
        Assert.True(storage.SaveGame(TestMatch.M));
        File.WriteAllBytes(storage.HistoryPath, [0x7b, 0xff, 0x0a]);
        using var app = first.Restart();
        app.Drive.Tap("JOGAR");
        app.Drive.Tap("CONTINUAR");
        app.Drive.Frames(3);
        Assert.NotNull(app.Drive.FindNode(SaveWarning.NOTICE));
        // F belongs to the last of the six, so finding it before the plural verb shows that the
        // list was not cut short.
        Assert.Contains(app.Drive.VisibleTexts(), t => t.Contains(new string('W', 15) + "F não conferem"));
        // The whole message inside its box at the smallest size the label may take.
        var message = app.Drive.FindNode(SaveWarning.NOTICE)!.FindDeep("Message")!;
        var label = message.GetComponent<Label>()!;
        // Measured at the smallest size allowed: if the text is too tall even then, shrinking
        // cannot make it fit.
        label.FontSize = label.MinFontSize;
        Assert.InRange(label.MeasureHeight(app.Host.Renderer, message.Width), 0, message.Height);
        Drawn.AssertNothingRunsTogether(app);
        Drawn.AssertOnDisplay(app);
    }

    [Fact]
    public void New_match_starts_even_when_the_old_file_cannot_be_deleted_and_says_so()
    {
        using var app = SavedAndRestarted();
        var path = TestMatch.Storage.SavedGamePath;
        // Read before the attempt, to prove afterwards that the old match is still whole.
        var before = File.ReadAllBytes(path);
        Unwritable.Set(path, true);
        try
        {
            app.Drive.Tap("JOGAR");
            app.Drive.Tap("NOVA PARTIDA");
            app.Drive.Frames(3);
            Assert.Equal("ChooseGameMode", app.Loop.CurrentSceneName);
            var notice = app.Drive.FindNode(SaveWarning.NOTICE);
            Assert.NotNull(notice);
            Assert.Contains(app.Drive.VisibleTexts(), t => t.StartsWith(PopupSavedGameFound.NOT_REMOVED, StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally
        {
            // Runs before the app is disposed of at the end of the method, so the file can be
            // removed again by then.
            Unwritable.Set(path, false);
        }
    }

    [Fact]
    public void A_saved_match_that_cannot_be_opened_is_kept_named_and_never_overwritten()
    {
        using var app = SavedAndRestarted();
        var path = TestMatch.Storage.SavedGamePath;
        var before = File.ReadAllBytes(path);
        // Held by another program: it exists, but this app cannot open it.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The offer reads the file during this tap, so the lock is needed only here;
            // everything after it works with the file under its new name.
            app.Drive.Tap("JOGAR");
        }
        var kept = path + ManagerStorage.UNREACHABLE_SUFFIX;
        Assert.True(app.Drive.IsShown(ConfigMainMenu.MESSAGE_UNREADABLE));
        Assert.True(app.Drive.IsShown(ConfigMainMenu.DETAIL_UNREACHABLE));
        // The path is looked for in its broken form, because the screen shows it split over lines.
        Assert.True(app.Drive.IsShown(TextFit.BreakPath(kept)));
        Assert.Equal(before, File.ReadAllBytes(kept));

        // The new match saves beside it, never over it.
        app.Drive.Tap("NOVA PARTIDA");
        MatchSetup.Players(false, ("Caio", ColorPinType.Green, 100), ("Duda", ColorPinType.Grey, 100));
        // The first save of the new match has to succeed, as the old file no longer stands at the
        // usual path.
        Assert.True(Bank.CompleteReceiveBank(TestMatch.M, TestMatch.M.players[0], 1).Saved);
        Assert.Equal(before, File.ReadAllBytes(kept));
        // The usual path holds a file again, and its content is the new match.
        Assert.NotEqual(before, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    public void The_starting_money_editor_refuses_an_amount_a_match_cannot_start_with(string typed)
    {
        using var app = new TestApp();
        var storage = TestMatch.Storage;
        // A known stored amount, so that any change made by the editor would show in the last
        // assertion.
        storage.SetInitialMoney(700000);
        var popup = GameLoop.Current!.InstantiatePopupCanvas(new PopupTemplate("PopupChangeInitialValue", PopupChangeInitialValue.Build));
        var editor = popup.RequireComponent<PopupChangeInitialValue>();
        editor.Config(true, "", null);
        app.Drive.Frame();
        editor.inputInitialValue.Text = typed;
        // Called directly in place of a tap; the frame after it lets the popup close or show its
        // refusal.
        editor.OnClickFinish();
        app.Drive.Frame();
        if (typed.Length == 0)
        {
            // Nothing typed keeps the stored amount and closes.
            Assert.True(popup.IsDestroyed);
        }
        else
        {
            Assert.False(popup.IsDestroyed);
            Assert.True(app.Drive.IsShown(PopupChangeInitialValue.REFUSED));
        }
        // Holds for both inputs: neither a refused zero nor an empty field may change the stored
        // amount.
        Assert.Equal(700000, storage.GetInitialMoney());
    }

    [Fact]
    public void Continuar_resumes_the_match_the_offer_showed_without_reading_the_file_again()
    {
        using var app = SavedAndRestarted();
        var path = TestMatch.Storage.SavedGamePath;
        // This tap reads the match and keeps it for the offer, so the deletion that follows comes
        // too late to matter.
        app.Drive.Tap("JOGAR");
        // Read once for the offer: what happens to the file afterwards does not change what is resumed.
        File.Delete(path);
        app.Drive.Tap("CONTINUAR");
        app.Drive.Frames(2);
        Assert.Equal("Game", app.Loop.CurrentSceneName);
        // With the file gone, these balances can only come from what was read for the offer.
        Assert.Equal(new[] { 900L, 1800 }, TestMatch.M.players.Select(p => p.money));
    }

    [Fact]
    public void A_deposit_that_would_overflow_a_balance_is_refused_on_the_machine_with_the_way_back_open()
    {
        using var app = new TestApp();
        // Ana is 5 below the largest long, so the deposit of 10 would go past it by 5.
        var players = MatchSetup.Players(true, ("Ana", ColorPinType.Red, long.MaxValue - 5), ("Beto", ColorPinType.Blue, 300000));
        TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
        app.Drive.Frames(2);
        app.Drive.Tap("COMEÇAR");
        var d = app.Drive;
        d.Tap("RECEBER DO BANCO");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        foreach (var c in "10") d.Tap(c.ToString());
        d.Tap("OK");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        MatchSetup.LayCard(d, ColorPinType.Red);
        // One frame is enough, because the refusal appears when the card is laid and not after the
        // usual wait.
        d.Frame();
        Assert.True(d.IsShown(Bank.TOO_LARGE));
        Assert.Equal(long.MaxValue - 5, players[0].money);
        Assert.True(TestServices.Get<ManagerGame>().buttonBack.ActiveSelf);
        // Another player can still take the deposit.
        d.Seconds(1.1f);
        MatchSetup.LayCard(d, ColorPinType.Blue);
        d.Seconds(2.6f);
        d.Tap("CONCLUIR");
        d.Seconds(ManagerGame.SLIDE_SECONDS + 0.1f);
        // 300000 + 10, which shows that the refused card did not use up or alter the deposit.
        Assert.Equal(300010, players[1].money);
        Assert.Equal(long.MaxValue - 5, players[0].money);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("1e99")]
    public void Registration_goes_on_when_the_preferences_cannot_be_written_or_hold_an_impossible_value(string fault)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-prefsflow-" + Guid.NewGuid().ToString("N"));
        var prefs = Path.Combine(dir, "preferences.json");
        Directory.CreateDirectory(dir);
        // A folder at the file's path makes writing impossible; the other case leaves a readable
        // file with a volume of 1e99, far beyond the largest float of about 3.4 x 10^38.
        if (fault == "folder") Directory.CreateDirectory(prefs);
        else File.WriteAllText(prefs, "{\"ints\": {}, \"floats\": {\"MusicVolume\": 1e99, \"SoundVolume\": 1e99}, \"strings\": {}}");
        using var app = RegistrationDriver.Open(true, options: new HeadlessOptions { DataDirectory = dir, DeleteDataDirectory = true });
        // Counted once the app is open, so the comparison below covers only errors logged during
        // registration.
        int errors = app.Loop.ErrorCount;
        RegistrationDriver.RegisterGroup(app.Drive, [("Ana", ColorPinType.Red), ("Beto", ColorPinType.Blue)], Identify.Tray, start: false);
        Assert.Equal(new[] { "Ana", "Beto" }, TestMatch.M.players.Select(p => p.name));
        Assert.Equal(errors, app.Loop.ErrorCount);
        // Whatever the file held, the volume the app works with has to stay between 0 and 1.
        Assert.InRange(TestMatch.Storage.GetMusicVolume(), 0, 1);
    }

    /// <summary>
    /// The 39-character path is split before its last slash, while those of 24 and 26 characters
    /// stay on one line. The newline goes in front of the slash, so the second line starts with it.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mesabank/savedGameData.bkk.corrupt", "/tmp/mesabank\n/savedGameData.bkk.corrupt")]
    [InlineData("/tmp/a/savedGameData.bkk", "/tmp/a/savedGameData.bkk")]
    [InlineData("/home/ana/.local/share/MesaBank/savedGameData.bkk.unreadable", "/home/ana/.local/share/MesaBank\n/savedGameData.bkk.unreadable")]
    [InlineData("relative/savedGameData.bkk", "relative/savedGameData.bkk")]
    public void A_path_is_shown_in_lines_that_break_after_a_folder(string path, string shown)
    {
        Assert.Equal(shown, TextFit.BreakPath(path));
        // Taking the newlines out must give back the exact path, so breaking may add nothing else
        // and lose nothing.
        Assert.Equal(path, TextFit.BreakPath(path).Replace("\n", ""));
    }
}
