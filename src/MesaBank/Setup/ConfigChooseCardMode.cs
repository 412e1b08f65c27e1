/*
 * Asks whether the match uses player cards, records the answer in the current match and moves on
 * to player registration. Build draws two large choices through Choice and wires them to the
 * component. Playing without cards is recorded at once, while playing with cards goes through a
 * warning popup that receives the recording step as a callback.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>With or without player cards: the choice holds for the whole match.</summary>
public sealed class ConfigChooseCardMode : Component
{
    public override void Awake() => Loop.Services.Set(this);

    public override void OnDestroy()
    {
        Loop.Release(this);
    }

    /// <summary>
    /// The flag and the scene change sit inside the callback, so opening the warning alone changes
    /// nothing in the match.
    /// </summary>
    public void OnClickWithCard()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupCardWarning);
        popup.RequireComponent<PopupCardWarning>().ConfigurePopup(() =>
        {
            // Set before the scene change, so the registration screen opens with the choice
            // already made.
            Matches.Current.playWithCards = true;
            Loop.ChangeScene(SceneType.RegisterPlayers);
        });
    }

    public void OnClickWithoutCard()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        Matches.Current.playWithCards = false;
        Loop.ChangeScene(SceneType.RegisterPlayers);
    }

    public void OnClickSettings() => Loop.OpenSettings();

    /// <summary>
    /// Returns to the modes screen, whose Start begins a new match store again.
    /// </summary>
    public void OnClickBack()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        Loop.ChangeScene(SceneType.ChooseGameMode);
    }

    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        SetupUi.Fit(canvas);
        var c = root.CreateChild("ChooseCardMode").AddComponent<ConfigChooseCardMode>();
        SetupUi.TopBar(canvas, "CARTÕES", c.OnClickBack, c.OnClickSettings);
        Ui.Text(canvas, "Subtitle", "Como cada jogador vai se identificar na maquininha?", 0, 462, 620, 80, 30, Theme.OnDarkSoft);
        Choice(canvas, "ButtonWithCard", "COM CARTÕES", "Cada jogador encosta o seu cartão de jogador na maquininha.", SetupPictures.WithCards, 190, Theme.Accent, c.OnClickWithCard);
        Choice(canvas, "ButtonWithoutCard", "SEM CARTÕES", "Cada jogador toca na sua cor na tela.", SetupPictures.WithoutCards, -240, Theme.Secondary, c.OnClickWithoutCard);
    }

    /// <summary>
    /// The whole card is the button; the coloured bar only carries the title. The two calls place
    /// cards 390 high at 190 and -240, which are 430 apart and so leave a gap of 40.
    /// </summary>
    private static void Choice(Node canvas, string name, string title, string text, string picture, float y, Color4 color, Action onClick)
    {
        var n = canvas.CreateChild(name, 0, y, 640, 390);
        n.AddComponent(new Image { Color = Theme.Card, CornerRadius = Theme.Radius, Shadow = 8 });
        n.AddComponent(new Button()).OnClick(onClick);
        var art = n.CreateChild("Art", -170, 30, 250, 250);
        art.AddComponent(new Image { Color = Theme.Table, CornerRadius = 22 });
        art.CreateChild("Picture", 0, 0, 220, 220).AddComponent(new Image { Fill = false, PictureName = picture });
        Ui.Text(n, "Text", text, 140, 30, 300, 230, 28, Theme.InkSoft, align: HAlign.Left);
        var bar = n.CreateChild("Bar", 0, -142, 600, 88);
        bar.AddComponent(new Image { Color = color, CornerRadius = 22, Shadow = 4 });
        Ui.Text(bar, "Label", title, 0, 0, 560, 70, 36, Color4.White, bold: true);
    }
}
