/*
 * Takes a match through its save file and back: SampleMatch plays it, Storage writes it,
 * TestMatch.Reset clears the memory and LoadGame rebuilds it for comparison with what was noted
 * before. Further tests read the file without loading it, erase it, rewrite it by hand or make its
 * write fail. SampleMatch.Play already leaves a saved file behind, so several tests read or erase
 * one without calling SaveGame. The match in TestMatch.M is shared state, so values to compare
 * must be taken before a reset or load.
 */
using MesaBank.Tests.Support;
using System.Globalization;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Setup;

namespace MesaBank.Tests.Core;

public class SavedGameTests : CoreTestBase
{
    [Fact]
    public void A_saved_match_comes_back_whole()
    {
        SampleMatch.Play();
        string before = SampleMatch.DumpStore();
        // ToArray matters: a lazy query would run only at the comparison, after the load, and
        // would then compare the loaded players with themselves.
        var players = TestMatch.M.players.Select(p => (p.id, p.name, p.money, p.pinColor, p.pinColorDisable, p.pinColorEnum)).ToArray();
        Assert.True(Storage.SaveGame(TestMatch.M));

        TestMatch.Reset();
        // Clears the goal by hand, so the 7 expected below can come only from the file.
        TestMatch.M.goalId = 0;
        Assert.True(Storage.LoadGame(TestMatch.Session));

        Assert.Equal(before, SampleMatch.DumpStore());
        Assert.Equal(players, TestMatch.M.players.Select(p => (p.id, p.name, p.money, p.pinColor, p.pinColorDisable, p.pinColorEnum)));
        Assert.False(TestMatch.M.playWithCards);
        Assert.Equal(7, TestMatch.M.goalId);
        var entry = Assert.Single(TestMatch.M.placesMortgageds);
        Assert.Equal(("Edifício Copan", 2, 100000L, MyUtil.COLOR_PLACE_APP_BLUE), (entry.place.name, entry.owner.id, entry.place.hypothecPrice, entry.place.colorPlace));
        // The owner of a mortgaged deed is kept in the entry (id 2), while the place itself comes
        // back with no houses and ownerId -1.
        Assert.Equal((0, -1), (entry.place.houses, entry.place.ownerId));
        Assert.All(TestMatch.M.players, p => Assert.Empty(p.places));
    }

    [Fact]
    public void Lines_come_back_with_their_own_copies_of_the_players()
    {
        SampleMatch.Play();
        Storage.SaveGame(TestMatch.M);
        Storage.LoadGame(TestMatch.Session);

        var bia = TestMatch.M.players[1];
        // Single also checks that the load has not doubled the line, since a second ReceiveBank
        // line would make it throw.
        var receive = StatementOf(bia).Single(t => t.transactionType == TransactionType.ReceiveBank);
        Assert.Null(receive.playerDestiny);
        // After a load, a line's player equals the listed one by id but is another object. Code
        // that works on loaded statements has to match players by id, not by reference.
        Assert.NotSame(bia, receive.player);
        Assert.Equal(bia.id, receive.player.id);

        var pay = StatementOf(TestMatch.M.players[2]).Single(t => t.transactionType == TransactionType.PayPlayer);
        Assert.Equal(("Ana", 1), (pay.playerDestiny!.name, pay.playerDestiny.id));
        Assert.NotSame(TestMatch.M.players[0], pay.playerDestiny);
    }

    [Fact]
    public void After_a_load_the_owner_retrieves_the_deed_mortgaged_before_the_save()
    {
        SampleMatch.Play();
        Storage.SaveGame(TestMatch.M);
        TestMatch.Reset();
        Storage.LoadGame(TestMatch.Session);

        var bia = TestMatch.M.players.Single(p => p.id == 2);
        var copan = MyUtil.PLACES_APP.Single(p => p.name == "Edifício Copan");
        // The deed's mortgage value is 100000 and the line checked below must read 120000, so here
        // the retrieval costs a fifth more than the mortgage paid.
        long price = Bank.RetrievalPrice(copan.hypothecPrice);
        Assert.True(Bank.HasSufficientFunds(bia, price));
        // The price goes through ApplyDone first and CompleteRetrieve follows without being given
        // it, yet the statement must still end with a RetrievePlace line of 120000.
        Bank.ApplyDone(ActionType.MortgageWithdraw, bia, price);
        Bank.CompleteRetrieve(TestMatch.M, bia, copan);

        Assert.Empty(TestMatch.M.placesMortgageds);
        Assert.Equal((TransactionType.RetrievePlace, 120000L), (StatementOf(bia)[^1].transactionType, StatementOf(bia)[^1].valuePrice));
        // Reads the file, not the memory: the retrieval must have been saved without a SaveGame
        // call from the test.
        Assert.Empty(Storage.GetSavedGameData()!.placesMortgageds);
    }

    [Fact]
    public void The_saved_date_is_the_local_day_of_the_last_save()
    {
        SampleMatch.Play();
        var first = Storage.GetSavedGameData()!.date;
        // One second before midnight shows that the time of day is dropped: 2027-01-02 23:59:59
        // must come back as 2027-01-02 00:00.
        Storage.Today = () => new DateTime(2027, 1, 2, 23, 59, 59);
        Storage.SaveGame(TestMatch.M);
        var second = Storage.GetSavedGameData()!.date;

        // DateTime equality ignores Kind, so Kind is compared separately.
        Assert.Equal((Today, DateTimeKind.Local), (first, first.Kind));
        Assert.Equal((new DateTime(2027, 1, 2), DateTimeKind.Local), (second, second.Kind));
    }

    [Fact]
    public void Reading_the_saved_data_leaves_the_store_alone()
    {
        SampleMatch.Play();
        string saved = SampleMatch.DumpStore();
        // These changes are made in memory and not saved, so memory and file now differ. If
        // reading the file also loaded it, the dump would return to the saved state.
        TestMatch.M.players[0].money = 1;
        TestMatch.M.players[0].name = "changed";
        string changed = SampleMatch.DumpStore();

        var data = Storage.GetSavedGameData()!;

        Assert.Equal(changed, SampleMatch.DumpStore());
        Assert.Equal(saved, SampleMatch.Dump(WithoutDate(data)));
    }

    /// <summary>
    /// Sets the date to its default in the object passed in and returns that same object, so that
    /// its dump can equal the one taken from the live match.
    /// </summary>
    private static SaveDataModel WithoutDate(SaveDataModel m)
    {
        m.date = default;
        return m;
    }

    [Fact]
    public void Without_a_file_there_is_nothing_to_load_and_erasing_is_harmless()
    {
        SampleMatch.Play();
        string store = SampleMatch.DumpStore();
        Storage.EraseGameData();

        Assert.False(Storage.HasSavedGame());
        Assert.Equal(SavedGameStatus.None, Storage.GetSavedGameStatus());
        Assert.Null(Storage.GetSavedGameData());
        Assert.False(Storage.LoadGame(TestMatch.Session));
        // A missing file makes LoadGame return false without counting as a failed load, so callers
        // can tell the two apart.
        Assert.False(Storage.LastLoadFailed);
        Assert.Equal(store, SampleMatch.DumpStore());
        // The file is already gone here, so this second call checks that erasing nothing does not
        // throw.
        Storage.EraseGameData();
        Assert.Empty(Files());
    }

    [Fact]
    public void Colour_texts_are_written_with_a_point_and_read_with_a_point_or_a_comma()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Brazilian Portuguese writes decimals with a comma, so formatting by the current
            // culture would give 0,8863 instead of 0.8863.
            CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
            SampleMatch.Play();
            var saved = Storage.GetSavedGameData()!;
            Assert.Equal("0.8863#0.3412#0.2588#1", saved.players[0].pinColor);

            foreach (var p in saved.players) p.pinColor = p.pinColor.Replace('.', ',');
            File.WriteAllBytes(SavePath, SaveGameEncoder.Encode(saved));
            // Under the invariant culture a comma is a group separator, so a plain parse could
            // take 0,8863 for 8863. The reader has to handle the comma itself.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            TestMatch.Reset();
            Assert.True(Storage.LoadGame(TestMatch.Session));
            Assert.Equal(MyUtil.COLOR_PIN_RED, TestMatch.M.players[0].pinColor);
        }
        finally
        {
            // Restored even when an assertion throws, or later code on this thread would run under
            // the changed culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_save_that_cannot_be_written_leaves_the_previous_match_whole()
    {
        SampleMatch.Play();
        // The bytes of the file that Play left, kept to show that the failed save changed none of
        // them.
        var previous = File.ReadAllBytes(SavePath);
        // The disk fills up under the temporary copy, so the write fails before the swap.
        TestMatch.M.players[0].money = 5;
        using (Unwritable.FullDisk()) Assert.False(Storage.SaveGame(TestMatch.M));

        Assert.Equal(previous, File.ReadAllBytes(SavePath));
        Assert.True(Storage.HasSavedGame());
        Assert.True(Log.Contains("não foi possível salvar"));
    }

    [Fact]
    public void Finishing_a_match_erases_it()
    {
        SampleMatch.Play();
        Assert.True(Storage.HasSavedGame());
        Storage.EraseGameData();
        Assert.False(Storage.HasSavedGame());
        Assert.False(File.Exists(SavePath));
    }

    [Theory]
    [InlineData(ManagerStorage.SAVED_GAME_FILE)]
    [InlineData(HistoryFile.FILE_NAME)]
    public void The_copy_a_killed_process_left_beside_a_file_of_the_match_goes_at_the_next_start_and_a_live_one_stays(string file)
    {
        // A process that has ended: its pid names no running process.
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        // The wait is needed because until the process ends its pid still names a running one, and
        // its copy would rightly stay.
        ended.WaitForExit();
        var dead = AtomicFile.TempPath(Path.Combine(Dir, file), ended.Id);
        var live = AtomicFile.TempPath(Path.Combine(Dir, file), Environment.ProcessId);
        File.WriteAllText(dead, "cut short");
        File.WriteAllText(live, "being written");

        // A second ManagerStorage on the same folder plays the next start. The leftover copies
        // must not be taken for a saved game, hence Nothing.
        var next = new ManagerStorage().Init(Dir, new MemoryPreferences(), new MemoryLog());
        Assert.Equal(SavedGameRead.Nothing, next.ReadSavedGame());

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }
}
