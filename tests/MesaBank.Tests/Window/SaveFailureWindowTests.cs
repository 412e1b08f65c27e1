/*
 * Plays a scripted match in a separate app process and blocks its data folder halfway, to check
 * that a failed save is shown, logged and made good by the next one. Script and test take turns:
 * the script creates ready-1 and ready-2, and the test changes the folder's permissions and
 * answers with go-1 and go-2, so neither acts before the other has finished. At the end the test
 * loads the saved match from disk through ManagerStorage and compares amounts and balances.
 */
using System.Diagnostics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Core;

namespace MesaBank.Tests.Window;

/// <summary>
/// The data folder made unwritable in the middle of a match played in the real window: the warning comes
/// with the failed payment and goes with the next one, once the folder is writable again, and the file
/// then holds both payments. The script and the test meet through files of a folder of their own.
/// </summary>
public class SaveFailureWindowTests
{
    /// <summary>
    /// The keypad taps build the amounts checked at the end: 2, 0 and 000 make 20000, 5 and 000
    /// make 5000. The test also looks up the names, the marker files and warning.png, so they must
    /// change together.
    /// </summary>
    private const string Script = """
        # Two players with cards, no modes.
        frames 20
        tap JOGAR
        wait 1
        tap ENTENDI
        tap CONFIRMAR
        wait 1
        tap COM CARTÕES
        tap ENTENDI
        wait 1
        tap InputName
        type Ana
        tap CONTINUAR
        wait 1.2
        card vermelho
        wait 2.8
        tap REGISTRAR OUTRO
        wait 1.5
        tap InputName
        type Bruno
        tap CONTINUAR
        wait 1.2
        card azul
        wait 2.8
        tap COMEÇAR PARTIDA
        wait 1.5
        tap MANTER VALOR
        until COMEÇAR | 6
        tap COMEÇAR
        wait 0.5
        absent SaveWarningBanner
        # The test makes the data folder unwritable.
        touch ready-1
        await go-1 | 60
        # Ana pays the bank 20.000: the save fails.
        tap PAGAR AO BANCO
        wait 1.2
        tap 2
        tap 0
        tap 000
        tap OK
        wait 1.2
        card vermelho
        wait 2.8
        tap CONCLUIR
        wait 1.2
        expect SaveWarningBanner
        shot warning.png
        # The test makes it writable again.
        touch ready-2
        await go-2 | 60
        # Bruno receives 5.000 from the bank: the save succeeds and the warning goes.
        tap RECEBER DO BANCO
        wait 1.2
        tap 5
        tap 000
        tap OK
        wait 1.2
        card azul
        wait 2.8
        tap CONCLUIR
        wait 1.2
        absent SaveWarningBanner
        shot saved.png
        """;

    /// <summary>Waits, bounded, for a file the script creates; fails with what the app said when it does not come.</summary>
    private static void WaitFor(string path, Process app, Func<string> output)
    {
        var watch = Stopwatch.StartNew();
        // A process that has ended is noticed on the next poll, so a crash fails at once with its
        // output and not after 3 minutes.
        while (!File.Exists(path))
        {
            Assert.False(app.HasExited, $"the app ended before {Path.GetFileName(path)}: {output()}");
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(3), $"no {Path.GetFileName(path)} after 3 minutes: {output()}");
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void The_warning_comes_with_a_failed_save_and_goes_with_the_next_one_that_succeeds()
    {
        var root = Path.Combine(Path.GetTempPath(), "mesabank-savefail-" + Guid.NewGuid().ToString("N"));
        // The script, markers and screenshots lie beside the data folder, not in it, so they can
        // still be written while it takes no writes.
        var data = Path.Combine(root, "data");
        var work = Path.Combine(root, "work");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(work);
        var script = Path.Combine(work, "script.txt");
        File.WriteAllText(script, Script);

        var dll = DesktopProcess.DesktopDll();
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // Without a display the app runs under xvfb-run: -a picks a free server number, and the
        // text after -s must stay one argument because it is handed on to the X server.
        var psi = hasDisplay
            ? new ProcessStartInfo("dotnet") { ArgumentList = { dll } }
            : new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", dll } };
        foreach (var a in new[] { "--data-dir", data, "--fixed-step", "--shots-dir", work, "--script", script }) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;

        var output = new System.Text.StringBuilder();
        // The output handlers run on other threads while the test reads the text, so both take the
        // same lock.
        string Output() { lock (output) return output.ToString(); }
        bool unwritable = false;
        using var app = Process.Start(psi)!;
        try
        {
            app.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            app.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            app.BeginOutputReadLine();
            app.BeginErrorReadLine();

            WaitFor(Path.Combine(work, "ready-1"), app, Output);
            Unwritable.Set(data, true);
            unwritable = true;
            File.WriteAllBytes(Path.Combine(work, "go-1"), []);

            WaitFor(Path.Combine(work, "ready-2"), app, Output);
            // No saved file yet shows that the first payment did not reach the disk; this has to
            // be checked before the folder takes writes again.
            Assert.False(File.Exists(Path.Combine(data, ManagerStorage.SAVED_GAME_FILE)));
            Unwritable.Set(data, false);
            unwritable = false;
            File.WriteAllBytes(Path.Combine(work, "go-2"), []);

            Assert.True(app.WaitForExit(180_000), "the script did not finish: " + Output());
            // The wait with a timeout can return before the last redirected lines are handled;
            // this one waits for the end of both streams, which the output checks need.
            app.WaitForExit();
            Assert.True(app.ExitCode == 0, Output());
            Assert.Contains("Script done:", Output());
            Assert.True(File.Exists(Path.Combine(work, "warning.png")));

            // Both payments are in the file the second save wrote.
            var storage = new ManagerStorage().Init(data, new MemoryPreferences(), new MemoryLog());
            var match = storage.GetSavedGameData();
            Assert.NotNull(match);
            var ana = match.players.Single(p => p.name == "Ana");
            var bruno = match.players.Single(p => p.name == "Bruno");
            Assert.Equal((TransactionType.PayBank, 20000L), ((TransactionType)match.transactions[ana.id][^1].transactionType, match.transactions[ana.id][^1].valuePrice));
            Assert.Equal((TransactionType.ReceiveBank, 5000L), ((TransactionType)match.transactions[bruno.id][^1].transactionType, match.transactions[bruno.id][^1].valuePrice));
            // Undoing each payment must give the same starting money: from 100000, Ana would have
            // 80000 and Bruno 105000, and both sides come to 100000.
            Assert.Equal(ana.money + 20000, bruno.money - 5000);
            var log = File.ReadAllText(Path.Combine(data, "mesabank.log"));
            Assert.Contains("A partida não foi salva: pasta sem permissão de escrita", log);
        }
        finally
        {
            // The process tree, which under xvfb-run includes the wrapper's children, ends first;
            // then the folder gets its permissions back, so that the delete can empty it.
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            if (unwritable) Unwritable.Set(data, false);
            Directory.Delete(root, true);
        }
    }
}
