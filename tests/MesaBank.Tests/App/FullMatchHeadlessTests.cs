using MesaBank.App;
using MesaBank.Services;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.App;

/// <summary>
/// The shipped full-match script played in the headless host: the same steps as in the window, in seconds,
/// with what the screens showed checked against the store and the saved file.
/// </summary>
public class FullMatchHeadlessTests
{
    private sealed class Host(TestApp app) : IScriptHost
    {
        public TestApp App { get; private set; } = app;
        public Driver Driver => App.Drive;
        public Dictionary<string, List<string>> Shown { get; } = new();
        public Dictionary<string, long[]> Saved { get; } = new();
        /// <summary>The match store as each shot saw it.</summary>
        public Dictionary<string, List<Player>> Players { get; } = new();

        public void Screenshot(string path)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            Shown[name] = Driver.VisibleTexts();
            Players[name] = new List<Player>(TestMatch.M.players);
            var data = TestMatch.Session.Storage?.GetSavedGameData();
            if (data != null) Saved[name] = data.players.OrderBy(p => p.id).Select(p => p.money).ToArray();
        }

        public void Restart() => App = App.Restart(new AppOptions { TestEvents = true });
    }

    [Fact]
    public void The_full_match_script_plays_headless_and_the_screens_agree_with_the_store()
    {
        var script = Path.Combine(MesaBank.Tests.Window.DesktopProcess.RepositoryRoot(), "scripts", "full-match.txt");
        var host = new Host(new TestApp(app: new AppOptions { TestEvents = true }));
        try
        {
            new ScriptRunner(host, host.App.Host.Log).Run(script);

            // Three players with the colours of their cards.
            var ranked = host.Players["match-31-ranking"];
            Assert.Equal(new[] { ColorPinType.Red, ColorPinType.Blue, ColorPinType.Green }, ranked.OrderBy(p => p.id).Select(p => p.pinColorEnum));
            // The resume offer showed what the file held, and the match resumed with it.
            var offer = host.Shown["match-29-resume"];
            foreach (var money in host.Saved["match-29-resume"]) Assert.Contains("$" + MyUtil.FormatTextMoney(money), offer);
            // The ranking: the winner first, and the match is no longer saved.
            Assert.Contains(host.Shown["match-31-ranking"], t => t.StartsWith("PARABÉNS", StringComparison.Ordinal));
            Assert.False(TestMatch.Session.Storage!.HasSavedGame());
            Assert.True(ranked[0].money >= ranked[1].money && ranked[1].money >= ranked[2].money);
            // Back at the menu, the finished match left no player behind.
            Assert.Empty(TestMatch.M.players);
            Assert.Equal(0, host.App.Loop.ErrorCount);
        }
        finally
        {
            host.App.Dispose();
        }
    }
}
