using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Services;

/// <summary>
/// Says so, over every screen, while the match in memory is not on disk: a banner in the top bar that
/// stays until a save succeeds again. It also carries a notice across a screen change (the old match
/// that could not be removed), shown over the next screen.
/// </summary>
public sealed class SaveWarning : Component
{
    public const string BANNER = "SaveWarningBanner";
    public const string RETRY = "O jogo continua; a próxima operação tenta salvar de novo.";
    public const string NOTICE = "PopupStorageNotice";

    private Node banner = null!;
    private Label text = null!;
    private string? shown;
    private SaveResult? failureShown;
    private (string message, string? scene)? pendingNotice;

    /// <summary>The warning in view, or none.</summary>
    public string? Shown => shown;

    public override void Awake()
    {
        // One per loop: a second copy (an intro opened again) leaves the first in place.
        if (!Loop.Claim(this))
        {
            Node.Destroy();
            return;
        }
        Loop.DontDestroyOnLoad(Node);
        banner = Node.CreateChild(BANNER, 0, 0, 460, 120);
        // Red, above everything, and letting presses through to what lies beneath.
        banner.AddComponent(new Image { Color = Theme.Danger, CornerRadius = 20, Shadow = 6, OutlineColor = Color4.White, OutlineWidth = 3 });
        text = banner.AddComponent(new Label { FontSize = 24, MinFontSize = 22, Color = Color4.White, LineSpacing = 1.1f });
        banner.SetActive(false);
    }

    public override void OnDestroy()
    {
        Loop.Release(this);
    }

    public override void Update()
    {
        Place();
        // Compared as the failure itself, so that a frame without news allocates nothing.
        var failure = Matches.FindStorage()?.LastSaveFailure;
        if (failure != failureShown)
        {
            failureShown = failure;
            var warning = failure is { } f ? ManagerStorage.NotSavedText(f.Cause) : null;
            shown = warning;
            banner.SetActive(warning != null);
            if (warning != null)
            {
                text.Text = "<b>" + warning + "</b>\n" + RETRY;
                Loop.Device.Vibrate();
                Loop.Log.Warn("Aviso na tela: " + warning);
            }
        }
        if (pendingNotice is { } notice && Loop.CurrentSceneName != notice.scene)
        {
            pendingNotice = null;
            OpenNotice(notice.message);
        }
        // What the storage found during a save (a link where the history is written) is told over this screen.
        if (pendingNotice == null && Matches.FindStorage() is { HasNotices: true } storage)
            OpenNotice(Compose(storage.TakeNotices()));
    }

    /// <summary>In the top bar, between the back and the settings buttons, at the scale of the screens' own layers.</summary>
    private void Place()
    {
        float k = SetupUi.FitScale;
        banner.Scale = new System.Numerics.Vector2(k, k);
        banner.Y = Loop.ReferenceHeight / 2 - 78 * k;
    }

    /// <summary>The storage's notices as one message, the paths broken after a folder so that they wrap inside the card.</summary>
    public static string Compose(IEnumerable<StorageNotice> notices) => string.Join("\n\n", notices.Select(n =>
        n.Text + (n.KeptAt != null ? "\n" + TextFit.BreakPath(n.KeptAt) : "") + (n.After != null ? "\n" + n.After : "")));

    /// <summary>Shows a message over the next screen (the current one is about to go), or over this one when <paramref name="afterSceneChange"/> is false.</summary>
    public void Notify(string message, bool afterSceneChange)
    {
        if (afterSceneChange) pendingNotice = (message, Loop.CurrentSceneName);
        else OpenNotice(message);
    }

    private void OpenNotice(string message)
    {
        Loop.InstantiatePopupCanvas(new PopupTemplate(NOTICE, () =>
        {
            // Tall enough for the longest notice: six long names and a kept file's path.
            var (root, card) = PopupFrame.Build(NOTICE, 620, 820);
            SetupUi.Fit(card);
            PopupFrame.Title(card, "ATENÇÃO");
            Ui.Text(card, "Message", message, 0, 30, 560, 520, Theme.BodySize, Theme.Ink);
            Ui.Button(card, "ButtonOk", "OK", 0, -320, 300, Theme.ButtonHeight, () =>
            {
                root.Loop?.PlaySound(SoundEffectTypes.Click2);
                root.Destroy();
            }, Theme.Accent);
            return root;
        }));
    }
}
