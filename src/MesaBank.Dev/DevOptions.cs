/*
 * Collects the development build's option values and checks them as the command line is read.
 * AddTo adds a row per option, whose callback stores the value in a property here or throws
 * OptionError when the text is not acceptable. Program hands AddTo to the parser, then reads the
 * save-loop properties itself and passes the object to DevSetup.Register for the rest. A property
 * left null or false means its option was not given.
 */
using MesaBank.Desktop;
using MesaBank.Services;
using MesaBank.Setup;

namespace MesaBank.Dev;

/// <summary>The development build's own options, rows added to the product's command line and checked there.</summary>
public sealed class DevOptions
{
    public SceneType? StartScene { get; set; }
    public bool SampleMatch { get; set; }
    /// <summary>
    /// DevStart copies this and the next three when it registers and applies them once, in this
    /// order, on the second update of the first screen after the intro.
    /// </summary>
    public bool ClosePopups { get; set; }
    public string? StartPopup { get; set; }
    public string? Tap { get; set; }
    public bool BackKey { get; set; }
    public string? RegisterDemo { get; set; }
    public string? DemoAccounts { get; set; }
    public string? DemoHistory { get; set; }
    public string? DemoAuction { get; set; }
    /// <summary>
    /// "good" parses to (Good, null) and "7" to (Down, 7); when index is set it picks the card and
    /// kind is ignored.
    /// </summary>
    public (DemoEvent.Kind kind, int? index)? DemoEvent { get; set; }
    /// <summary>
    /// Program runs this before SaveLoopLeaving and returns, so with both given only this one runs,
    /// and no window opens.
    /// </summary>
    public string? SaveLoop { get; set; }
    public bool BlockMain { get; set; }
    public string? SaveLoopLeaving { get; set; }
    /// <summary>
    /// Takes effect only when the loop's renderer is an SdlRenderer, as does NoLayers.
    /// </summary>
    public string? RecordFrames { get; set; }
    public bool NoLayers { get; set; }

    /// <summary>
    /// The Dev. prefix is needed because properties here share the names of the demo classes and
    /// would hide them.
    /// </summary>
    public void AddTo(CommandLine line) => line
        .Value("--start-scene", "NAME", "open that screen after the intro: " + string.Join(", ", Screens), v => StartScene = Screen(v))
        .Switch("--sample-match", "fill the store with three players and save the match", () => SampleMatch = true)
        .Switch("--close-popups", "close the popups the first screen opens by itself", () => ClosePopups = true)
        .Value("--start-popup", "FIELD", "then open the popup of that template field of the popup service", v => StartPopup = OneOf("--start-popup", v, TemplateFields))
        .Value("--tap", "TEXT", "then press the button that reads TEXT", v => Tap = NotEmpty("--tap", v))
        .Switch("--back-key", "then press the back key once", () => BackKey = true)
        .Value("--register-demo", "STEP", "drive registration to a step: " + string.Join(", ", RegistrationDemo.Steps), v => RegisterDemo = OneOf("--register-demo", v, RegistrationDemo.Steps))
        .Value("--demo-accounts", "VIEW", "open an accounts view of a seeded match: " + string.Join(", ", Dev.DemoAccounts.Views), v => DemoAccounts = OneOf("--demo-accounts", v, Dev.DemoAccounts.Views))
        .Value("--demo-history", "VIEW", "play six players over 48 operations and open a view: " + string.Join(", ", Dev.DemoHistory.Views), v => DemoHistory = OneOf("--demo-history", v, Dev.DemoHistory.Views))
        .Value("--demo-auction", "STAGE", "drive a seeded auction to a stage: " + string.Join(", ", Dev.DemoAuction.Stages), v => DemoAuction = OneOf("--demo-auction", v, Dev.DemoAuction.Stages))
        .Value("--demo-event", "KIND", "show an event card on the game screen: good, bad, down or a deck index", v => DemoEvent = Dev.DemoEvent.Parse(v) ?? throw new OptionError($"--demo-event takes good, bad, down or a deck index, not '{v}'"))
        .Switch("--block-main", "block the frame loop at the main menu, as a frame stuck on a file would", () => BlockMain = true)
        .Switch("--no-layers", "draw every layer straight, as a window without the layers' atlas does", () => NoLayers = true)
        .Value("--record-frames", "DIR", "write each drawn frame's draw calls into DIR, for bench/BareWindow to draw again", v => RecordFrames = DesktopOptions.CheckDataDir("--record-frames", v))
        .Value("--save-loop", "DIR", "save a match in DIR after every operation, without a window, until killed", v => SaveLoop = DesktopOptions.CheckDataDir("--save-loop", v))
        .Value("--save-loop-leaving", "DIR", "the same, a player leaving the match and coming back by undo between salaries", v => SaveLoopLeaving = DesktopOptions.CheckDataDir("--save-loop-leaving", v));

    /// <summary>
    /// Intro stays out of the list because Screen uses it as its "no match" result.
    /// </summary>
    private static readonly SceneType[] Screens = Enum.GetValues<SceneType>().Where(s => s is > SceneType.Intro and < SceneType.TOTAL).ToArray();

    /// <summary>
    /// DevStart looks the field up again by this exact name, so the case must match.
    /// </summary>
    private static readonly string[] TemplateFields = typeof(ManagerPopup).GetFields().Select(f => f.Name).Where(PopupTemplates.IsTemplateField).ToArray();

    /// <summary>
    /// Ignores case, so "auction" finds Auction. FirstOrDefault yields the enum's zero value when
    /// nothing matches, so the rejection depends on Intro being that value.
    /// </summary>
    private static SceneType Screen(string value) =>
        Screens.FirstOrDefault(s => s.ToString().Equals(value, StringComparison.OrdinalIgnoreCase)) is var s && s != SceneType.Intro
            ? s
            : throw new OptionError($"--start-scene takes one of {string.Join(", ", Screens)}, not '{value}'");

    /// <summary>
    /// Case matters, since the demos compare the stored text with lower-case literals.
    /// </summary>
    private static string OneOf(string option, string value, string[] choices) =>
        choices.Contains(value) ? value : throw new OptionError($"{option} takes one of {string.Join(", ", choices)}, not '{value}'");

    private static string NotEmpty(string option, string value) =>
        value.Length > 0 ? value : throw new OptionError($"{option} needs a text");
}
