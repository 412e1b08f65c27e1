/*
 * Connects the setup screens and popups to the game loop by name. Register adds the setup
 * pictures, then pairs each scene name and popup template key with a Build method. Those methods
 * are passed as delegates, so no screen is built by the registration code itself.
 */
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets.Pictures;

namespace MesaBank.Setup;

/// <summary>Registers the scenes and popup templates of the setup screens from the main menu to the starting money and the goal, their popups, the settings and the back key.</summary>
public static class SetupModule
{
    public static void Register(GameLoop loop, AppOptions options)
    {
        // Supplies the pictures that builders refer to by name, such as the two board editions in
        // PopupTabuleiro.
        SetupPictures.Register();

        loop.RegisterScene("MainMenu", ConfigMainMenu.Build);
        loop.RegisterScene("ChooseGameMode", ConfigChooseGameMode.Build);
        loop.RegisterScene("ChooseCardMode", ConfigChooseCardMode.Build);
        // The name is derived from the SceneType value through ManagerScene, so it follows any
        // change made there.
        loop.RegisterScene(ManagerScene.SceneName(SceneType.ChangeInitial), ConfigChangeValue.Build);
        loop.RegisterScene("Goal", ConfigGoalGame.Build);

        // Keys are the exact member names of ManagerPopup, including their mixed first-letter
        // case; renaming a member changes its key.
        loop.Templates().Register(nameof(ManagerPopup.TemplateSavedGame), PopupSavedGameFound.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupTabuleiro), PopupTabuleiro.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupNewMod), PopupNewMod.Build);
        loop.Templates().Register(nameof(ManagerPopup.templatePopupCardWarning), PopupCardWarning.Build);
        loop.Templates().Register(nameof(ManagerPopup.templateChangeInitialValue), PopupChangeInitialValue.Build);
        loop.Templates().Register(nameof(ManagerPopup.TemplatePopupGoal), PopupGoal.Build);
        loop.Templates().Register(nameof(ManagerPopup.templatePopupSettings), PopupSettings.Build);
        loop.Templates().Register(nameof(ManagerPopup.templatePopupCredits), PopupCredits.Build);
        loop.Templates().Register(nameof(ManagerPopup.templatePopupHelpBiggerFixed), PopupHelpBiggerFixed.Build);
        loop.Templates().Register(nameof(ManagerPopup.templatePopupHelpCard), PopupHelpCard.Build);
    }
}
