using System.Globalization;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.App;

/// <summary>What a script needs of its host beyond frames: screenshots and a restart of the app.</summary>
public interface IScriptHost
{
    Driver Driver { get; }
    void Screenshot(string path);
    /// <summary>Closes the app and starts it again on the same data, as a player would.</summary>
    void Restart();
}

/// <summary>A step of a script that could not be done.</summary>
public sealed class ScriptFailure(int line, string step, string why) : Exception($"line {line}: {step}: {why}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Plays a plain-text script of steps, one per line, as a player would:
/// tap TEXT|PATH, type TEXT, key NAME, card COLOUR, wait SECONDS, frames N, expect TEXT, absent TEXT,
/// until TEXT [SECONDS], shot FILE, restart, and, to meet a test that changes the machine around the app,
/// touch FILE (creates it) and await FILE [SECONDS] (runs frames until it exists, in real seconds).
/// Lines starting with # are comments.
/// </summary>
public sealed class ScriptRunner(IScriptHost host, ILog log)
{
    public int StepsDone { get; private set; }

    public void Run(string path)
    {
        var lines = File.ReadAllLines(path);
        var baseDir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                Step(line, baseDir);
                StepsDone++;
            }
            catch (ScriptFailure) { throw; }
            catch (Exception ex)
            {
                throw new ScriptFailure(i + 1, line, ex.Message);
            }
        }
    }

    private Driver Drive => host.Driver;

    private void Step(string line, string baseDir)
    {
        int space = line.IndexOf(' ');
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var arg = space < 0 ? "" : line[(space + 1)..].Trim();
        log.Info("script: " + line);
        switch (verb)
        {
            case "tap":
                WaitShown(arg, 3, mustBeTappable: true);
                Drive.Tap(arg);
                break;
            case "type":
                Drive.Type(arg);
                break;
            case "key":
                Drive.PressKey(Enum.Parse<Key>(arg, ignoreCase: true));
                break;
            case "card":
                LayCard(ParseColor(arg));
                break;
            case "wait":
                Drive.Seconds(float.Parse(arg, CultureInfo.InvariantCulture));
                break;
            case "frames":
                Drive.Frames(int.Parse(arg, CultureInfo.InvariantCulture));
                break;
            case "expect":
                WaitShown(arg, 3, mustBeTappable: false);
                break;
            case "until":
            {
                var parts = arg.Split('|');
                float seconds = parts.Length > 1 ? float.Parse(parts[1].Trim(), CultureInfo.InvariantCulture) : 10;
                WaitShown(parts[0].Trim(), seconds, mustBeTappable: false);
                break;
            }
            case "absent":
                if (Drive.FindNode(arg) is { ActiveInHierarchy: true }) throw new InvalidOperationException($"'{arg}' is shown");
                break;
            case "touch":
                File.WriteAllBytes(InDir(arg, baseDir), []);
                break;
            case "await":
            {
                var parts = arg.Split('|');
                double seconds = parts.Length > 1 ? double.Parse(parts[1].Trim(), CultureInfo.InvariantCulture) : 60;
                AwaitFile(InDir(parts[0].Trim(), baseDir), TimeSpan.FromSeconds(seconds));
                break;
            }
            case "shot":
                host.Screenshot(Path.IsPathRooted(arg) ? arg : Path.Combine(baseDir, arg));
                break;
            case "restart":
                host.Restart();
                break;
            default:
                throw new InvalidOperationException($"unknown step '{verb}'");
        }
    }

    private static string InDir(string path, string baseDir) => Path.IsPathRooted(path) ? path : Path.Combine(baseDir, path);

    /// <summary>Keeps the app running until another process creates the file; the bound is real time, since that process is outside the game.</summary>
    private void AwaitFile(string path, TimeSpan bound)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            if (watch.Elapsed > bound) throw new InvalidOperationException($"'{path}' did not appear within {bound.TotalSeconds} s");
            Drive.Frame();
            Thread.Sleep(10);
        }
    }

    /// <summary>Runs frames until a text or control is shown, or fails after the given game seconds.</summary>
    private void WaitShown(string what, float seconds, bool mustBeTappable)
    {
        int frames = (int)(seconds / Drive.Host.FrameStep) + 1;
        for (int i = 0; i < frames; i++)
        {
            var node = Drive.FindNode(what);
            if (node != null && node.ActiveInHierarchy && (!mustBeTappable || !Drive.Loop.Tweens.IsTweening(node))) return;
            Drive.Frame();
        }
        throw new InvalidOperationException($"'{what}' is not shown. Shown: {string.Join(" | ", Drive.VisibleTexts())}");
    }

    /// <summary>Drags the card of a colour from the tray in view onto its reader, as a player does with the mouse.</summary>
    private void LayCard(ColorPinType color)
    {
        var loop = Drive.Loop;
        VirtualCardTray? tray = null;
        foreach (var t in loop.FindComponents<VirtualCardTray>())
        {
            var rect = loop.ScreenRect(t.Node);
            if (t.IsUsable && rect.Center.X > 0 && rect.Center.X < GameLoop.ReferenceWidth) { tray = t; break; }
        }
        if (tray == null) throw new InvalidOperationException("no card reader with player cards is in view");
        var from = loop.ScreenRect(tray.Card(color).Node).Center;
        var to = loop.ScreenRect(tray.ReaderArea).Center;
        Drive.Drag(from, to, frames: 20);
        Drive.Frames(4);
    }

    public static ColorPinType ParseColor(string name) => name.Trim().ToLowerInvariant() switch
    {
        "amarelo" or "yellow" => ColorPinType.Yellow,
        "azul" or "blue" => ColorPinType.Blue,
        "verde" or "green" => ColorPinType.Green,
        "vermelho" or "red" => ColorPinType.Red,
        "roxo" or "purple" => ColorPinType.Purple,
        "cinza" or "grey" or "gray" => ColorPinType.Grey,
        _ => throw new InvalidOperationException($"unknown colour '{name}'"),
    };
}
