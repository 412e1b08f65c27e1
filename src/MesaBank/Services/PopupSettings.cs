/*
 * Builds the settings window and carries out what its controls ask for. Build creates the nodes,
 * keeps the ones that change later in fields and wires the handlers; Start then fills in the
 * current salary, mute state and volumes and decides from the active scene which match buttons
 * work. Sound goes through Loop.Sounds, while the salary and the large text setting live in the
 * match storage. Restart and finish first open a question popup and do their work in its yes
 * action.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Services;

/// <summary>
/// The settings every screen opens: sound on and off, the two volumes, restart and finish of the match
/// (offered by screen), help and credits.
/// </summary>
public sealed class PopupSettings : Component
{
    public static readonly Color4 COLOR_SOUND_ON = new(1, 1, 1, 1);
    public static readonly Color4 COLOR_SOUND_OFF = new(1, 1, 1, 0.3f);
    /// <summary>
    /// Kept apart from the sound colours because Enable changes the alpha alone and leaves an entry
    /// its own colour.
    /// </summary>
    private const float ALPHA_DISABLED = 0.3f;

    public Image buttonSoundOn = null!, buttonSoundOnIcon = null!;
    public Label buttonSoundOnText = null!;
    public Image buttonSoundOff = null!, buttonSoundOffIcon = null!;
    public Label buttonSoundOffText = null!;
    public Button buttonRestartGame = null!;
    public Image spriteRestartGame = null!;
    public Label textRestartGame = null!;
    public Button buttonFinishGame = null!;
    public Image spriteFinishGame = null!;
    public Label textFinishGame = null!;
    public Button buttonAjuda = null!;
    public Image spriteAjuda = null!;
    public Label textAjuda = null!;
    public SliderGeneric sliderMusic = null!;
    public SliderGeneric sliderSoundEffects = null!;
    public Label textSalary = null!;

    public override void Start()
    {
        // Runs here and not in Build, so the label shows the salary as stored when the popup
        // starts.
        ShowSalary();
        var audio = Loop.Sounds();
        // Without an audio object the sound is shown as on, and the sliders keep the position they
        // were built with.
        ShowSound(audio != null && audio.GetMute());
        if (audio != null)
        {
            // The slider is set in percent, so a stored volume of 0.5 becomes 50.
            sliderMusic.SetPercentage(audio.GetVolumeMusic() * 100);
            sliderSoundEffects.SetPercentage(audio.GetVolumeSoundEffects() * 100);
        }
        switch (Loop.ActualScene())
        {
            case SceneType.Intro:
            case SceneType.MainMenu:
                // No match to restart or finish is offered on these screens.
                Apply(false, false);
                break;
            case SceneType.ChooseCardMode:
            case SceneType.RegisterPlayers:
                // Setting up can be abandoned here, but there is no complete group yet to start
                // again with.
                Apply(false, true);
                break;
            default:
                // From the mode screen on, a group is set up: it may start again or end.
                Apply(true, true);
                break;
        }
    }

    private void Apply(bool restart, bool finish)
    {
        EnableButtonRestartGame(restart);
        EnableButtonFinishGame(finish);
        // Help stays available in every scene.
        EnableButtonAjuda(true);
    }

    public void EnableButtonRestartGame(bool enabled) => Enable(buttonRestartGame, spriteRestartGame, textRestartGame, enabled);
    public void EnableButtonFinishGame(bool enabled) => Enable(buttonFinishGame, spriteFinishGame, textFinishGame, enabled);
    public void EnableButtonAjuda(bool enabled) => Enable(buttonAjuda, spriteAjuda, textAjuda, enabled);

    /// <summary>
    /// Switches the button itself and fades its look together, so an entry that looks faint also
    /// ignores clicks. WithAlpha keeps the colour, and the icon fades too because Entry draws it
    /// with the image's alpha.
    /// </summary>
    private static void Enable(Button button, Image sprite, Label text, bool enabled)
    {
        float a = enabled ? 1 : ALPHA_DISABLED;
        button.Interactable = enabled;
        sprite.Color = sprite.Color.WithAlpha(a);
        text.Color = text.Color.WithAlpha(a);
    }

    /// <summary>
    /// Paints the two choices and changes no setting: the one in force at full strength, the other
    /// at 0.3. When muted, "SOM MUDO" is the bright one.
    /// </summary>
    private void ShowSound(bool muted)
    {
        var on = muted ? COLOR_SOUND_OFF : COLOR_SOUND_ON;
        var off = muted ? COLOR_SOUND_ON : COLOR_SOUND_OFF;
        buttonSoundOn.Color = on;
        buttonSoundOnIcon.Color = on;
        buttonSoundOnText.Color = on;
        buttonSoundOff.Color = off;
        buttonSoundOffIcon.Color = off;
        buttonSoundOffText.Color = off;
    }

    public void OnClickSoundOn()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        Loop.Sounds()?.SetMute(false);
        ShowSound(false);
    }

    /// <summary>
    /// Like its counterpart above, this still repaints the choices when there is no audio object to
    /// change.
    /// </summary>
    public void OnClickSoundOff()
    {
        Loop.Sounds()?.SetMute(true);
        ShowSound(true);
    }

    /// <summary>
    /// Called while the slider changes. The value goes on exactly as the slider reports it, without
    /// the factor of 100 that Start uses in the other direction.
    /// </summary>
    public void OnChangeValueMusic(float value) => Loop.Sounds()?.SetVolumeMusic(value);

    public void OnChangeValueSoundEffects(float value) => Loop.Sounds()?.SetVolumeSoundEffects(value);

    /// <summary>The effects volume is heard once the finger lifts, so the player can judge it.</summary>
    public void OnEndDragSoundEffects(float value) => Loop.PlaySound(SoundEffectTypes.Click2);

    public void OnClickRestartGame()
    {
        Loop.PlaySound(SoundEffectTypes.Popup);
        // The question popup does not close itself, so both answers have to destroy it: the yes
        // action as its last step, and the no action by being Destroy itself.
        var question = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        question.RequireComponent<PopupMessageTitle>().WithVerb("REINICIAR").ConfigurePopup("REINICIAR O JOGO?",
            "Uma nova partida com os mesmos jogadores será iniciada. Deseja reiniciar o jogo?",
            () =>
            {
                // Read before ChangeScene, since the decision depends on the scene the player is
                // leaving. Three players in the Game scene keep the group; a single player, or a
                // restart from a scene outside the list, does not.
                var scene = Loop.Scenes()?.actualScene;
                // The same group plays again: the mode screen leads past card mode and registration, and
                // starts everyone again from the starting money when the modes are confirmed.
                if (Loop.Scenes() is { } scenes) scenes.keepPlayers = Matches.Current.players.Count >= 2 &&
                    scene is SceneType.ChooseGameMode or SceneType.ChangeInitial or SceneType.Auction or SceneType.Goal or SceneType.Game;
                Loop.ChangeScene(SceneType.ChooseGameMode);
                question.Destroy();
            },
            question.Destroy);
    }

    public void OnClickFinishGame()
    {
        Loop.PlaySound(SoundEffectTypes.Popup);
        var question = Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupMessageTitle);
        question.RequireComponent<PopupMessageTitle>().WithVerb("ENCERRAR").ConfigurePopup("ENCERRAR PARTIDA?",
            "Todas as informações dos jogadores desta partida serão apagadas. Deseja mesmo sair?",
            () =>
            {
                // The saved match is erased and the session renewed before the scene changes, so
                // the main menu opens with the old match already gone.
                Matches.Storage.EraseGameData();
                Matches.Session.StartNew();
                // Clears what an earlier restart may have set, so the next match does not carry on
                // with the old group.
                if (Loop.Scenes() is { } scenes) scenes.keepPlayers = false;
                Loop.ChangeScene(SceneType.MainMenu);
                question.Destroy();
            },
            question.Destroy);
    }

    private void ShowSalary()
    {
        // With no storage the label keeps the plain "SALÁRIO" it was built with.
        if (Matches.FindStorage() is { } storage) textSalary.Text = "SALÁRIO $" + MyUtil.FormatTextMoney(storage.GetSalary());
    }

    /// <summary>The salary, in the starting money's editor; the menu's tile reads it when the game screen opens.</summary>
    public void OnClickSalary()
    {
        Loop.PlaySound(SoundEffectTypes.Popup);
        var popup = Loop.InstantiatePopupCanvas(Loop.Popups()?.templateChangeInitialValue);
        // The callback passed here reads the stored salary again for this popup's label, then has
        // every component found that implements IShowsSalary refresh its own, so a screen behind
        // the popup does not keep the old amount.
        popup.RequireComponent<PopupChangeInitialValue>().ConfigSalary(() =>
        {
            ShowSalary();
            foreach (var screen in Loop.FindComponents<IShowsSalary>()) screen.ShowSalary();
        });
    }

    public void OnClickAjuda()
    {
        // Help opens without destroying this popup, so the settings are still there once it is
        // closed. The credits work the same way.
        Loop.PlaySound(SoundEffectTypes.Popup);
        Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupHelpBiggerFixed);
    }

    public void OnClickCredits()
    {
        Loop.PlaySound(SoundEffectTypes.Popup);
        Loop.InstantiatePopupCanvas(Loop.Popups()?.templatePopupCredits);
    }

    public void OnClickClose()
    {
        Loop.PlaySound(SoundEffectTypes.Click2);
        Node.Destroy();
    }

    // ---- the template ----

    public static Node Build()
    {
        // Positions count upwards from the card's centre, so the card runs from 615 to -615. The
        // six entries are 96 high and placed 104 apart, from 121 down to -399, which leaves 8
        // between them. Another entry needs a taller card or new positions for what lies below it.
        var (root, card) = PopupFrame.Build("PopupSettings", 660, 1230);
        SetupUi.Fit(card);
        var c = root.AddComponent<PopupSettings>();
        PopupFrame.Title(card, "CONFIGURAÇÕES", 62);

        (c.buttonSoundOn, c.buttonSoundOnIcon, c.buttonSoundOnText) = SoundChoice(card, "ButtonSoundOn", "SOM LIGADO", IconPictures.SoundOn, -152, 447, c.OnClickSoundOn);
        (c.buttonSoundOff, c.buttonSoundOffIcon, c.buttonSoundOffText) = SoundChoice(card, "ButtonSoundOff", "SOM MUDO", IconPictures.SoundOff, 152, 447, c.OnClickSoundOff);

        c.sliderMusic = VolumeRow(card, "SliderMusic", "Música", IconPictures.Music, 331);
        c.sliderMusic.ValueChanged += c.OnChangeValueMusic;
        c.sliderSoundEffects = VolumeRow(card, "SliderSoundEffects", "Efeitos", IconPictures.SoundOn, 243);
        c.sliderSoundEffects.ValueChanged += c.OnChangeValueSoundEffects;
        // Only the effects slider listens for the end of a drag, to play a sample click at the new
        // volume.
        c.sliderSoundEffects.DragEnded += c.OnEndDragSoundEffects;

        (c.buttonRestartGame, c.spriteRestartGame, c.textRestartGame) = Entry(card, "ButtonRestartGame", "REINICIAR PARTIDA", IconPictures.Restart, 121, Theme.Secondary, c.OnClickRestartGame);
        (c.buttonFinishGame, c.spriteFinishGame, c.textFinishGame) = Entry(card, "ButtonFinishGame", "ENCERRAR PARTIDA", IconPictures.Finish, 17, Theme.Danger, c.OnClickFinishGame);
        (c.buttonAjuda, c.spriteAjuda, c.textAjuda) = Entry(card, "ButtonAjuda", "COMO JOGAR", IconPictures.Book, -87, Theme.Secondary, c.OnClickAjuda);
        // The returned parts are dropped because nothing changes this entry after it is built.
        Entry(card, "ButtonCredits", "CRÉDITOS", IconPictures.Credits, -191, Theme.Secondary, c.OnClickCredits);
        (_, _, c.textSalary) = Entry(card, "ButtonSalary", "SALÁRIO", Table.GamePictures.Receive, -295, Theme.AccentDark, c.OnClickSalary);
        c.BuildLargeText(card, -399);
        Ui.Button(card, "ButtonClose", "FECHAR", 0, -515, 360, Theme.ButtonHeight, c.OnClickClose, Theme.Accent).AsMain();
        return root;
    }

    public const string LARGE_TEXT = "Texto grande";
    public Button buttonLargeText = null!;
    /// <summary>The setting's state beside its name: "SIM" or "NÃO".</summary>
    public Label textLargeTextState = null!;

    private void BuildLargeText(Node card, float y)
    {
        // Built by hand and not through Entry because it has a light card with an outline and a
        // pill for the state in place of an icon.
        var n = card.CreateChild("ButtonLargeText", 0, y, 560, 96);
        n.AddComponent(new Image { Color = Theme.Card, CornerRadius = Theme.Radius, Shadow = 5, OutlineColor = Theme.Secondary, OutlineWidth = 4 });
        buttonLargeText = n.AddComponent(new Button());
        buttonLargeText.OnClick(OnClickLargeText);
        Ui.Text(n, "Label", LARGE_TEXT, -60, 0, 380, 80, 34, Theme.Ink, bold: true, align: HAlign.Left);
        var pill = n.CreateChild("State", 200, 0, 120, 60);
        pill.AddComponent(new Image { Color = Theme.Secondary, CornerRadius = 30 });
        textLargeTextState = Ui.Text(pill, "Label", "", 0, 0, 110, 50, 28, Color4.White, bold: true);
        // The label starts empty, so the state is filled in here. Missing storage compares as not
        // true and shows "NÃO".
        ShowLargeText(Matches.FindStorage()?.GetLargeText() == true);
    }

    private void ShowLargeText(bool on)
    {
        textLargeTextState.Text = on ? "SIM" : "NÃO";
        // The pill is reached as the label's parent, so the label has to stay a direct child of
        // the node that carries the pill's image.
        textLargeTextState.Node.Parent!.RequireComponent<Image>().Color = on ? Theme.Accent : Theme.InkSoft;
    }

    /// <summary>"Texto grande" on and off: stored, and the whole screen's text follows at once.</summary>
    public void OnClickLargeText()
    {
        Loop.PlaySound(SoundEffectTypes.Click1);
        var storage = Matches.FindStorage();
        // Without storage the click sounds but nothing changes, so the pill does not show a state
        // that was not stored.
        if (storage == null) return;
        // The new state is the opposite of the stored one, not of what the label says, so storage
        // decides if the two ever differ.
        bool on = !storage.GetLargeText();
        storage.SetLargeText(on);
        ShowLargeText(on);
    }

    /// <summary>
    /// Makes one of the two sound buttons and returns the three parts ShowSound tints. The
    /// background takes just the alpha of its tint, so white at 0.3 gives a faint button in the
    /// theme's colour. Its corner radius scales with the drawn height: at 208, twice the layout's
    /// 104, the radius doubles too.
    /// </summary>
    private static (Image bg, Image icon, Label text) SoundChoice(Node card, string name, string text, string icon, float x, float y, Action onClick)
    {
        var n = card.CreateChild(name, x, y, 290, 104);
        // The look is drawn in the picture, so the colour the popup gives only sets how strongly it shows.
        var bg = n.AddComponent(new Image
        {
            Fill = false, Shadow = 5, CornerRadius = Theme.Radius,
            Picture = (r, rect, tint) => r.FillRoundedRect(rect, Theme.Radius * rect.H / 104, Theme.Secondary.Fade(tint.A)),
        });
        n.AddComponent(new Button()).OnClick(onClick);
        var ic = n.CreateChild("Icon", -100, 0, 80, 80).AddComponent(new Image { Fill = false, PictureName = icon });
        var label = Ui.Text(n, "Label", text, 36, 0, 190, 80, 26, Color4.White, bold: true);
        return (bg, ic, label);
    }

    /// <summary>
    /// The row takes the name with "Row" added, which leaves the plain name for the slider inside
    /// it. The caller attaches the handlers to the slider returned.
    /// </summary>
    private static SliderGeneric VolumeRow(Node card, string name, string text, string icon, float y)
    {
        var row = card.CreateChild(name + "Row", 0, y, 600, 88);
        row.CreateChild("Icon", -262, 0, 64, 64).AddComponent(new Image { Fill = false, PictureName = icon, Color = Theme.Secondary });
        Ui.Text(row, "Label", text, -165, 0, 120, 60, 26, Theme.Ink, bold: true, align: HAlign.Left);
        return SliderGeneric.Build(row, name, 92, 0, 300);
    }

    /// <summary>
    /// Makes one wide menu entry and returns the parts Enable needs to switch and fade it. The icon
    /// is looked up by name when the entry is drawn, and a name with no picture simply draws none.
    /// In a rect 96 high it is a square of 76.8, placed 14 from the left and 9.6 from the top.
    /// </summary>
    private static (Button button, Image sprite, Label text) Entry(Node card, string name, string text, string icon, float y, Color4 color, Action onClick)
    {
        var n = card.CreateChild(name, 0, y, 560, 96);
        var sprite = n.AddComponent(new Image
        {
            Color = color, CornerRadius = Theme.Radius, Shadow = 5,
            // The icon follows the entry's opacity.
            Picture = (r, rect, tint) => Pictures.Get(icon)?.Invoke(r, new RectF(rect.X + 14, rect.Y + rect.H * 0.1f, rect.H * 0.8f, rect.H * 0.8f), Color4.White.Fade(tint.A)),
        });
        var b = n.AddComponent(new Button());
        b.OnClick(onClick);
        var label = Ui.Text(n, "Label", text, 30, 0, 420, 80, 32, Color4.White, bold: true);
        return (b, sprite, label);
    }
}
