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
        float h = GameLoop.Current!.ReferenceHeight;
        Ui.TableBackground(root, h);
        Ui.Text(root, "Title", "MesaBank", 0, 180, 640, 120, 96, Theme.OnDark, bold: true);
        Ui.Text(root, "Subtitle", "O banco eletrônico do seu jogo de tabuleiro", 0, 70, 600, 90, Theme.BodySize, Theme.OnDarkSoft);
        root.CreateChild("MainMenu").AddComponent<ConfigMainMenu>();
    }
}
