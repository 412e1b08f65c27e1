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

/// <summary>A host with a real window: touches from the operating system's own event queue, its close button, its rest.</summary>
public interface IWindowHost
{
    /// <summary>Queues a touch of one of the system's fingers, in display pixels (origin bottom-left), as a touch screen would.</summary>
    void PushSystemTouch(ulong finger, System.Numerics.Vector2 displayPx, TouchPhase phase);
    /// <summary>Queues the window's close button being pressed.</summary>
    void PushClose();
    /// <summary>Queues a key's press and its release together, as a keystroke shorter than one frame.</summary>
    void PushKeystroke(Key key);
    /// <summary>Leaves the window to itself for some real seconds, as a player's window between two touches.</summary>
    void Idle(double seconds);
}

/// <summary>The host stopped the script (its window was closed): not a failure of the step.</summary>
public sealed class ScriptStopped(string why) : Exception(why);

/// <summary>A step of a script that could not be done.</summary>
public sealed class ScriptFailure(int line, string step, string why) : Exception($"line {line}: {step}: {why}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Plays a plain-text script of steps, one per line, as a player would:
/// tap TEXT|PATH, type TEXT, key NAME, card COLOUR, wait SECONDS, frames N, expect TEXT, absent TEXT,
/// until TEXT [SECONDS], shot FILE, restart, names (logs every control and text shown); in a window also fingers COLOUR (a card's dots as two fingers
/// through the system's touch events), press KEY (a keystroke through the system's event queue), close (the
/// window's close button) and idle SECONDS (real time, resting as a player's window); and, to meet a test that
/// changes the machine around the app, touch FILE (creates it) and await FILE [SECONDS] (runs frames until it
/// exists, in real seconds). Lines starting with # are comments. A shot's relative path is taken from the
/// shots folder when one is given, else from the script's folder.
/// </summary>
public sealed class ScriptRunner(IScriptHost host, ILog log, string? shotsDir = null)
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
            catch (ScriptStopped) { throw; }
            catch (Exception ex)
            {
                throw new ScriptFailure(i + 1, line, ex.Message);
            }
        }
    }

    private Driver Drive => host.Driver;

    private void Step(string line, string baseDir)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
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
                Drive.PressKey(ParseKey(arg));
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
                host.Screenshot(Path.IsPathRooted(arg) ? arg : Path.Combine(shotsDir ?? baseDir, arg));
                break;
            case "fingers":
                TouchCard(ParseColor(arg));
                break;
            case "close":
                if (host is not IWindowHost window) throw new InvalidOperationException("this host has no window to close");
                window.PushClose();
                Drive.Frame();
                break;
            case "press":
                if (host is not IWindowHost keys) throw new InvalidOperationException("this host has no keyboard of its own");
                keys.PushKeystroke(ParseKey(arg));
                Drive.Frame();
                break;
            case "idle":
                if (host is not IWindowHost idler) throw new InvalidOperationException("this host has no window to leave idle");
                idler.Idle(double.Parse(arg, CultureInfo.InvariantCulture));
                break;
            case "restart":
                host.Restart();
                break;
            case "names":
                // For whoever writes a script: what each step could name on this screen.
                var names = Drive.ShownNames();
                log.Info($"names on {Drive.Loop.CurrentSceneName} ({names.Count}):\n  " + string.Join("\n  ", names));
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

    /// <summary>
    /// Puts the two dots of a colour's card on the reader in view as two fingers of the system's touch screen,
    /// holds them while the reader reads, and lifts them: the path of a real card through the event queue.
    /// </summary>
    private void TouchCard(ColorPinType color)
    {
        if (host is not IWindowHost touches) throw new InvalidOperationException("this host has no system touches");
        var loop = Drive.Loop;
        VirtualCardTray? tray = null;
        foreach (var t in loop.FindComponents<VirtualCardTray>())
        {
            var rect = loop.ScreenRect(t.Node);
            if (t.IsUsable && rect.Center.X > 0 && rect.Center.X < GameLoop.ReferenceWidth) { tray = t; break; }
        }
        if (tray == null) throw new InvalidOperationException("no card reader with player cards is in view");
        float width = loop.Device.ScreenWidth;
        var centre = loop.ReferenceToPixel(loop.ScreenRect(tray.ReaderArea).Center);
        var (low, high) = CardDots.For(color, width, centre);
        const ulong first = 0x5EED00;
        touches.PushSystemTouch(first, low, TouchPhase.Began);
        touches.PushSystemTouch(first + 1, high, TouchPhase.Began);
        Drive.Seconds(VirtualCard.LAID_SECONDS);
        touches.PushSystemTouch(first, low, TouchPhase.Ended);
        touches.PushSystemTouch(first + 1, high, TouchPhase.Ended);
        Drive.Frames(4);
    }

    /// <summary>The other names keyboards and toolkits give some keys.</summary>
    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Return"] = Key.Enter, ["Esc"] = Key.Escape, ["Back"] = Key.Escape, ["Del"] = Key.Delete,
        ["Spacebar"] = Key.Space, ["KpReturn"] = Key.KpEnter, ["KeypadEnter"] = Key.KpEnter,
    };

    /// <summary>Every key name a script may give, aliases after the names.</summary>
    public static string KeyNames =>
        string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None))) + "; also " + string.Join(", ", KeyAliases.Keys);

    /// <summary>
    /// A key by its name or an alias, any case, with "_" and spaces ignored (KP_1 is Kp1); a number is no name
    /// (Enum.Parse would take "5" for the sixth key of the list).
    /// </summary>
    public static Key ParseKey(string name)
    {
        name = name.Trim();
        var bare = name.Replace("_", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
        if (bare.StartsWith("Keypad", StringComparison.OrdinalIgnoreCase) && bare.Length == 7 && char.IsDigit(bare[6])) bare = "Kp" + bare[6];
        if (KeyAliases.TryGetValue(bare, out var alias)) return alias;
        if (bare.Length > 0 && !char.IsDigit(bare[0]) && bare[0] != '-' && Enum.TryParse<Key>(bare, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Key.None)
            return key;
        throw new InvalidOperationException($"unknown key '{name}' (the keys: {KeyNames})");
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
