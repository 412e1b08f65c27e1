/*
 * Runs text scripts through ScriptRunner against an app built by TestApp and checks the match, the
 * step count, the failure messages, the key names and the log. Each test that runs a script writes
 * it to a temporary file with Script, wraps the app in a Host and disposes host.App at the end,
 * even when an assertion fails. The Host is all the runner acts on: it hands over the driver, and
 * it notes the names of screenshots rather than drawing them.
 */
using MesaBank.App;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.App;

public class ScriptRunnerTests
{
    private sealed class Host(TestApp app) : IScriptHost
    {
        public TestApp App { get; private set; } = app;
        public Driver Driver => App.Drive;
        public List<string> Shots { get; } = new();
        public void Screenshot(string path) => Shots.Add(Path.GetFileName(path));
        /// <summary>
        /// App changes here and Driver reads it on each call, so both follow the new app; the tests
        /// therefore dispose host.App and not the TestApp they passed in.
        /// </summary>
        public void Restart() => App = App.Restart();
    }

    private static string Script(string text)
    {
        // The fresh Guid keeps scripts apart when test classes run side by side.
        var path = Path.Combine(Path.GetTempPath(), "mesabank-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_script_taps_types_lays_cards_and_takes_shots_through_the_real_screens()
    {
        var host = new Host(new TestApp());
        try
        {
            MatchSetup.Players(true, ("Ana", ColorPinType.Red, 500000));
            TestServices.Get<ManagerScene>().ChangeScene(SceneType.Game);
            // The line starting with # is not a step: the lines below it are the 14 that StepsDone
            // must report.
            var path = Script("""
                # pay the bank 1.000
                frames 2
                tap COMEÇAR
                tap PAGAR AO BANCO
                wait 1.1
                tap 1
                tap 000
                expect 1.000
                tap OK
                wait 1.1
                card vermelho
                wait 2.6
                shot receipt.png
                tap CONCLUIR
                until PAGAR AO BANCO | 2
                """);
            var runner = new ScriptRunner(host, host.App.Host.Log);
            runner.Run(path);
            // Keys 1 and 000 enter 1.000, so 500000 - 1000 = 499000.
            Assert.Equal(499000, TestMatch.M.players[0].money);
            Assert.Equal(new[] { "receipt.png" }, host.Shots);
            Assert.Equal(14, runner.StepsDone);
        }
        finally
        {
            host.App.Dispose();
        }
    }

    [Theory]
    [InlineData("tap NADA DISSO", "line 2: tap NADA DISSO")]
    [InlineData("dance", "unknown step 'dance'")]
    [InlineData("card laranja", "unknown colour 'laranja'")]
    [InlineData("key 5", "unknown key '5'")]
    [InlineData("key Retorno", "unknown key 'Retorno' (the keys: Escape, Backspace, Enter")]
    public void A_step_that_cannot_be_done_names_its_line(string step, string expected)
    {
        var host = new Host(new TestApp());
        try
        {
            var path = Script("frames 1\n" + step + "\n");
            var ex = Assert.Throws<ScriptFailure>(() => new ScriptRunner(host, host.App.Host.Log).Run(path));
            Assert.Contains(expected, ex.Message);
            Assert.Equal(2, ex.Line);
        }
        finally
        {
            host.App.Dispose();
        }
    }

    /// <summary>
    /// Case is ignored and several spellings share one key, but a bare digit is refused: "d5"
    /// parses while "5" is an unknown key.
    /// </summary>
    [Theory]
    [InlineData("Enter", Key.Enter)]
    [InlineData("Return", Key.Enter)]
    [InlineData("return", Key.Enter)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("KP_1", Key.Kp1)]
    [InlineData("Keypad 6", Key.Kp6)]
    [InlineData("KpReturn", Key.KpEnter)]
    [InlineData("d5", Key.D5)]
    public void Keys_are_named_as_keyboards_and_toolkits_name_them(string name, Key key) =>
        Assert.Equal(key, ScriptRunner.ParseKey(name));

    [Fact]
    public void A_label_of_two_lines_is_named_by_its_first_line_and_names_lists_what_a_step_can_name()
    {
        var host = new Host(new TestApp());
        try
        {
            TestServices.Get<ManagerScene>().ChangeScene(SceneType.MainMenu);
            host.Driver.Frames(3);
            MesaBank.Widgets.Ui.Text(host.App.Loop.SceneRoot, "TwoLines", "PRIMEIRA LINHA\nsegunda linha", 0, 0, 500, 120, 30, MesaBank.Widgets.Theme.Ink);
            var path = Script("""
                frames 2
                expect PRIMEIRA LINHA
                absent segunda linha
                names
                key Return
                """);
            var log = new MemoryLog();
            new ScriptRunner(host, log).Run(path);
            // Single also requires that the whole list be one log entry, so the checks below
            // search all of it.
            var names = log.Lines.Single(l => l.Contains("names on MainMenu"));
            Assert.Contains("text    TwoLines \"PRIMEIRA LINHA\\nsegunda linha\"", names);
            // The controls a tap can name, with what they read.
            Assert.Contains("control ", names);
            Assert.Contains("\"JOGAR\"", names);
        }
        finally
        {
            host.App.Dispose();
        }
    }
}
