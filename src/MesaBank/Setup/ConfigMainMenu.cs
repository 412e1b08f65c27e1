using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Setup;

/// <summary>The main menu.</summary>
public sealed class ConfigMainMenu : Component
{
    public static ConfigMainMenu? Instance { get; private set; }

    public static void ResetStatics() => Instance = null;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void Build(Node root)
    {
        var (canvas, _) = ScreenRoot.Build(root);
        Ui.Text(canvas, "Title", "MesaBank", 0, 180, 640, 120, 96, Theme.OnDark, bold: true);
        Ui.Text(canvas, "Subtitle", "O banco eletrônico do seu jogo de tabuleiro", 0, 70, 600, 90, Theme.BodySize, Theme.OnDarkSoft);
        root.CreateChild("MainMenu").AddComponent<ConfigMainMenu>();
    }
}
