using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>Registers the scenes and popup templates of the setup screens from the main menu to the starting money and the goal, their popups, the settings and the back key.</summary>
public static class SetupModule
{
    /// <summary>Development flag for screenshots: "--start-scene NAME" opens that screen (a <see cref="SceneType"/> name) after the intro.</summary>
    public const string FLAG_START_SCENE = "--start-scene";

    public static void Register(GameLoop loop, IReadOnlyList<string> flags)
    {
        SetupPictures.Register();

        loop.RegisterScene("MainMenu", ConfigMainMenu.Build);
        loop.RegisterScene("ChooseGameMode", ConfigChooseGameMode.Build);
        loop.RegisterScene("ChooseCardMode", ConfigChooseCardMode.Build);
        loop.RegisterScene(ManagerScene.SceneName(SceneType.ChangeInitial), ConfigChangeValue.Build);
        loop.RegisterScene("Goal", ConfigGoalGame.Build);

        PopupTemplates.Register(nameof(ManagerPopup.TemplateSavedGame), PopupSavedGameFound.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplatePopupTabuleiro), PopupTabuleiro.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplatePopupNewMod), PopupNewMod.Build);
        PopupTemplates.Register(nameof(ManagerPopup.templatePopupCardWarning), PopupCardWarning.Build);
        PopupTemplates.Register(nameof(ManagerPopup.templateChangeInitialValue), PopupChangeInitialValue.Build);
        PopupTemplates.Register(nameof(ManagerPopup.TemplatePopupGoal), PopupGoal.Build);
        PopupTemplates.Register(nameof(ManagerPopup.templatePopupSettings), PopupSettings.Build);
        PopupTemplates.Register(nameof(ManagerPopup.templatePopupCredits), PopupCredits.Build);
        PopupTemplates.Register(nameof(ManagerPopup.templatePopupHelpBiggerFixed), PopupHelpBiggerFixed.Build);
        PopupTemplates.Register(nameof(ManagerPopup.templatePopupHelpCard), PopupHelpCard.Build);

        int at = IndexOf(flags, FLAG_START_SCENE);
        if (at >= 0 && at + 1 < flags.Count && Enum.TryParse<SceneType>(flags[at + 1], out var scene) && scene is > SceneType.Intro and < SceneType.TOTAL)
            ConfigIntro.startScene = scene;
        DevStart.Register(loop, flags);
    }

    private static int IndexOf(IReadOnlyList<string> flags, string flag)
    {
        for (int i = 0; i < flags.Count; i++)
            if (flags[i] == flag) return i;
        return -1;
    }
}
