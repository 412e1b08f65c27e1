using MesaBank.App;
using MesaBank.Services;
using MesaBank.Engine;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.App;

/// <summary>
/// The whole match of the shipped script, its players named with sixteen of the widest letters, on the
/// portrait displays people have, from 3:4 to 9:21, and in landscape windows: at each of its screenshots,
/// what is drawn lies on the display, and no text runs into another text or into a button, key, dot or badge.
/// </summary>
public class DisplaySizesTests
{
    private sealed class Host(TestApp app, HeadlessOptions size, (int w, int h)? window = null) : IScriptHost
    {
        private static readonly AppOptions Flags = new() { TestEvents = true };

        public TestApp App { get; private set; } = app;
        public Driver Driver => App.Drive;
        public List<string> Failures { get; } = new();
        public int Shots { get; private set; }
        /// <summary>A further check of each screenshot's frame, its problems named.</summary>
        public Func<TestApp, IEnumerable<string>>? Check { get; init; }
        /// <summary>Screenshots at which the panel's balances were held against the saved match's.</summary>
        public int PanelChecks { get; private set; }

        public void Screenshot(string path)
        {
            Shots++;
            var name = Path.GetFileNameWithoutExtension(path);
            foreach (var p in Drawn.OffDisplay(App).Concat(Drawn.RunTogether(App, 0, withShapes: false)).Concat(Drawn.Machines(App))) Failures.Add(name + ": " + p);
            if (Check != null) foreach (var p in Check(App)) Failures.Add(name + ": " + p);
            if (window is { } win)
            {
                foreach (var p in PanelProblems(App, win.w, win.h)) Failures.Add(name + ": table panel: " + p);
                // Counted where the match is on and its widest name is among the players.
                if (TestMatch.M.history.Entries.Count > 0 && TestMatch.M.players.Exists(p => p.name == new string('W', 16))) PanelChecks++;
            }
        }

        public void Restart()
        {
            var dir = App.Host.DataDirectory;
            App.Host.KeepDataDirectory = true;
            App.Host.Dispose();
            App = new TestApp(new HeadlessOptions { Width = size.Width, Height = size.Height, DataDirectory = dir, DeleteDataDirectory = true }, Flags);
        }

        public static Host Start(int width, int height)
        {
            var size = new HeadlessOptions { Width = width, Height = height };
            return new Host(new TestApp(size, Flags), size);
        }

        /// <summary>The display of a landscape window, whose table panel is read at every screenshot too.</summary>
        public static Host Landscape(int windowW, int windowH)
        {
            var size = SidePanel.DisplayOf(windowW, windowH);
            return new Host(new TestApp(size, Flags), size, (windowW, windowH));
        }
    }

    [Theory]
    [InlineData(600, 800)]
    [InlineData(768, 1024)]
    [InlineData(800, 1280)]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    [InlineData(720, 1680)]
    [InlineData(540, 960, true)]
    [InlineData(1080, 2340, true)]
    public void Every_screen_of_a_whole_match_fits_the_display(int width, int height, bool largeText = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-sizes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "full-match.txt");
        File.WriteAllText(script, WorstNames(File.ReadAllText(Path.Combine(MesaBank.Tests.Window.DesktopProcess.RepositoryRoot(), "scripts", "full-match.txt"))));
        var host = Host.Start(width, height);
        // "Texto grande" on, kept across the script's restart as a player's setting is.
        if (largeText) TestMatch.Session.Storage!.SetLargeText(true);
        try
        {
            new ScriptRunner(host, host.App.Host.Log).Run(script);
            Assert.True(host.Shots >= 30, "the script's screenshots");
            Assert.True(host.Failures.Count == 0, string.Join("\n", host.Failures));
        }
        finally
        {
            host.App.Dispose();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The same match in the landscape windows of laptops and monitors, its three players named with the widest letters.</summary>
    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_screen_of_a_whole_match_fits_a_landscape_window_and_its_table_panel(int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mesabank-wide-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var script = Path.Combine(dir, "full-match.txt");
        File.WriteAllText(script, WorstNames(File.ReadAllText(Path.Combine(MesaBank.Tests.Window.DesktopProcess.RepositoryRoot(), "scripts", "full-match.txt"))));
        var host = Host.Landscape(width, height);
        try
        {
            new ScriptRunner(host, host.App.Host.Log).Run(script);
            Assert.True(host.Shots >= 30, "the script's screenshots");
            Assert.True(host.Failures.Count == 0, string.Join("\n", host.Failures));
            Assert.True(host.PanelChecks >= 10, "the balances read off the panel");
        }
        finally
        {
            host.App.Dispose();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The smallest text in pixels at the 540 x 960 reference display, read from across a table.</summary>
    public const float SMALLEST_PX = 14;

    /// <summary>Every text of the whole match, wherever it is drawn and however its panel is scaled, is 14 pixels or more at 540 x 960.</summary>
    [Theory]
    [InlineData("full-match.txt", 30)]
    [InlineData("history-undo.txt", 4)]
    public void Every_text_of_a_whole_match_reads_at_the_reference_display(string name, int shots)
    {
        var script = Path.Combine(MesaBank.Tests.Window.DesktopProcess.RepositoryRoot(), "scripts", name);
        var host = Host.Start(540, 960);
        host = new Host(host.App, new HeadlessOptions { Width = 540, Height = 960 }) { Check = SmallTexts };
        try
        {
            new ScriptRunner(host, host.App.Host.Log).Run(script);
            Assert.True(host.Shots >= shots, "the script's screenshots");
            Assert.True(host.Failures.Count == 0, string.Join("\n", host.Failures.Distinct()));
        }
        finally
        {
            host.App.Dispose();
        }
    }

    /// <summary>The texts drawn under the smallest size, in pixels of the display.</summary>
    internal static IEnumerable<string> SmallTexts(TestApp app)
    {
        float px = app.Loop.Device.ScreenWidth / GameLoop.ReferenceWidth;
        var display = new RectF(0, 0, GameLoop.ReferenceWidth, app.Loop.ReferenceHeight);
        var all = app.Host.Renderer.Commands;
        // What lies off the display (the next panel of a strip) or under an opaque fill drawn later (a receipt
        // resting inside its machine) is not read.
        bool Covered(int i) => all.Skip(i + 1).Any(c => c.Kind is DrawKind.Rect or DrawKind.RoundedRect && c.Color.A >= 0.99f &&
            c.Rect.X <= all[i].Rect.X && c.Rect.Y <= all[i].Rect.Y && c.Rect.Right >= all[i].Rect.Right && c.Rect.Bottom >= all[i].Rect.Bottom);
        return all.Select((c, i) => (c, i))
            .Where(x => x.c.Kind == DrawKind.Text && x.c.Text!.Trim().Length > 0 && x.c.Size * px < SMALLEST_PX - 0.05f && Drawn.Overlap(x.c.Rect, display) && !Covered(x.i))
            .Select(x => $"'{x.c.Text}' is {x.c.Size * px:F1} px").Distinct();
    }

    /// <summary>The script's three players as sixteen of the widest letters.</summary>
    internal static string WorstNames(string script) => script
        .Replace("type Ana\n", "type " + new string('W', 16) + "\n")
        .Replace("type Bruno\n", "type " + new string('Ã', 16) + "\n")
        .Replace("type Carla\n", "type " + new string('M', 16) + "\n");

    /// <summary>
    /// What is wrong with the table panel as drawn now: a name or balance off the panel or over another, or a
    /// balance other than the saved match's (read from its file) once the match has begun.
    /// </summary>
    internal static IEnumerable<string> PanelProblems(TestApp app, int windowW, int windowH)
    {
        var (rows, _, area) = SidePanel.Read(app.Loop, windowW, windowH);
        var rects = rows.SelectMany(r => new[] { (text: r.name, rect: r.nameRect), (text: r.balance, rect: r.balanceRect) }).Where(x => x.text.Length > 0).ToList();
        foreach (var (text, rect) in rects)
            if (rect.X < 0 || rect.Y < 0 || rect.Right > area.W || rect.Bottom > area.H) yield return $"'{text}' {rect} leaves the panel {area}";
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                if (Drawn.Overlap(rects[i].rect, rects[j].rect)) yield return $"'{rects[i].text}' runs into '{rects[j].text}'";
        var saved = TestMatch.Session.Storage?.GetSavedGameData();
        if (saved == null || TestMatch.M.history.Entries.Count == 0) yield break;
        foreach (var r in rows)
        {
            var p = TestMatch.M.players.Find(x => r.name == x.name || (r.name.EndsWith("…", StringComparison.Ordinal) && x.name.StartsWith(r.name[..^1], StringComparison.Ordinal)));
            var file = p == null ? null : saved.players.Find(x => x.id == p.id);
            if (file != null && r.balance != MesaBank.Core.MyUtil.MoneyText(file.money)) yield return $"{r.name} shows {r.balance}, the saved match holds {MesaBank.Core.MyUtil.MoneyText(file.money)}";
        }
    }

    public static TheoryData<int, int, bool> SizesAndCards()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (600, 800), (768, 1024), (800, 1280), (540, 960), (1080, 2340), (720, 1680) })
            foreach (var cards in new[] { true, false }) data.Add(w, h, cards);
        return data;
    }

    /// <summary>The amount keypad, the card machine and its receipt, and the statement's machine, measured.</summary>
    [Theory]
    [MemberData(nameof(SizesAndCards))]
    public void The_keypad_the_machines_and_the_receipt_fit_the_display(int width, int height, bool cards)
    {
        using var g = new MesaBank.Tests.Accounts.AccountsGame(new HeadlessOptions { Width = width, Height = height }, cards, "app",
            ("Ana", MesaBank.Core.ColorPinType.Red, 2_558_000), ("Beto", MesaBank.Core.ColorPinType.Blue, 2_558_000));
        var loop = g.Drive.Loop;
        var problems = new List<string>();
        void Check(string what) =>
            problems.AddRange(Drawn.OffDisplay(g.App).Concat(Drawn.RunTogether(g.App, 0, withShapes: false)).Concat(Drawn.Machines(g.App)).Concat(Drawn.PromptUnderHeader(g.App)).Select(p => what + ": " + p));

        g.Drive.Tap("PAGAR AO BANCO");
        g.Settle();
        Check("keypad");
        var keypad = g.Panel(2);
        var amount = loop.ScreenRect(keypad.Require("Display"));
        foreach (var key in keypad.Require("Keys").Children.Append(keypad.Require("ButtonOk")))
            if (Drawn.Overlap(amount, loop.ScreenRect(key))) problems.Add($"keypad: the amount {amount} covers {key.Name} {loop.ScreenRect(key)}");

        g.TypeAmount("150000");
        Check("machine");
        g.Identify(MesaBank.Core.ColorPinType.Red);
        g.Drive.Seconds(2.6f);
        Check("receipt");
        var machine = g.View<MesaBank.Terminal.ScreenMachine>(3);
        var paper = loop.ScreenRect(machine.rectTransPaper);
        var done = loop.ScreenRect(machine.buttonDone);
        // Under the header's round buttons, above CONCLUIR.
        if (paper.Y < 110 || paper.Bottom > done.Y) problems.Add($"receipt: the paper {paper} is not between the header and CONCLUIR {done}");
        g.Drive.Tap("CONCLUIR");
        g.Settle();

        g.Drive.Tap("EXTRATO");
        g.Settle();
        Check("statement machine");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
    /// <summary>The auction winner's card machine, inside the auction view under its own header.</summary>
    [Theory]
    [InlineData(600, 800)]
    [InlineData(800, 1280)]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void The_auction_machine_fits_the_display(int width, int height)
    {
        using var app = new TestApp(new HeadlessOptions { Width = width, Height = height });
        MatchSetup.Players(true, ("Ana", MesaBank.Core.ColorPinType.Red, 9_000_000), ("Beto", MesaBank.Core.ColorPinType.Blue, 9_000_000));
        TestServices.Get<ManagerScene>().ChangeScene(MesaBank.Services.SceneType.Auction);
        var d = app.Drive;
        d.Frames(2);
        d.Tap("ButtonAmount1");
        d.Seconds(1.1f);
        d.Tap("ButtonNext2");
        d.Seconds(1.1f);
        var auction = TestServices.Get<MesaBank.Auction.ConfigAuction>();
        foreach (var b in new[] { 0, 3 })
        {
            d.Tap("OK");
            d.TapAt(app.Loop.ScreenRect(auction.buttonList[b].Node).Center);
            d.Tap("ButtonNext");
        }
        d.Tap("OK");
        d.Tap(MesaBank.Auction.ConfigAuction.WARNING_BUTTON);
        d.Until(() => auction.auctionRunning, 400, "the end of the countdown");
        d.Seconds(1);
        d.TapAt(app.Loop.ScreenRect(auction.buttonList[0].Node).Center);
        d.Tap("PAGAR");
        d.Seconds(1.2f);
        var problems = Drawn.OffDisplay(app).Concat(Drawn.RunTogether(app, 0, withShapes: false))
            .Concat(Drawn.Machines(app)).Concat(Drawn.PromptUnderHeader(app)).ToList();
        Assert.NotNull(auction.machine);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
