/*
 * Builds the node tree of the game screen and hands the controller the nodes it works with. Build
 * creates the ManagerGame component first, then passes it to the helpers, which wire presses to
 * its OnClick methods and store nodes in its fields. That has to be finished before Start runs,
 * since Start reads the four markers, hides the back button and may disable the goal tile without
 * checking that those nodes exist. The menu is laid out once from the canvas height. GameLogo
 * builds the logo and its animation clips apart from the controller.
 */
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Table;

public sealed partial class ManagerGame
{
    /// <summary>Builds the "Game" scene: the table, the logo, the strip with the menu as panel 1, the corner buttons and the start popup.</summary>
    public static void Build(Node root)
    {
        var (canvas, popups) = ScreenRoot.Build(root);
        float h = canvas.Height;
        var game = root.CreateChild("ManagerGame").AddComponent<ManagerGame>();

        // The logo and the corner buttons are pinned to the visible area, whatever the display's height.
        var top = canvas.CreateChild("AnchorTop");
        top.AddComponent(new Anchor { anchorType = AnchorType.TopCenter });
        GameLogo.Build(top, -64);

        // One panel wide and centred on the canvas. The other panels are parented to it later at x
        // 720, 1440 and 2160, so moving this one node slides them all.
        var strip = canvas.CreateChild("TweenMain", 0, 0, GameLoop.ReferenceWidth, h);
        game.tweenMain = strip;
        for (int k = 1; k <= 4; k++)
        {
            // A marker holds where the strip must stand to show panel k: panel 3 sits at x 1440
            // inside the strip, so its marker is at -1440. The markers belong to the canvas and
            // not to the strip, otherwise they would travel with it.
            var marker = canvas.CreateChild("T_POS_MAIN_" + k, -720 * (k - 1), 0);
            switch (k)
            {
                case 1: game.T_POS_MAIN_1 = marker; break;
                case 2: game.T_POS_MAIN_2 = marker; break;
                case 3: game.T_POS_MAIN_3 = marker; break;
                default: game.T_POS_MAIN_4 = marker; break;
            }
        }
        BuildMenu(strip, game, h);

        var topLeft = canvas.CreateChild("AnchorTopLeft");
        topLeft.AddComponent(new Anchor { anchorType = AnchorType.TopLeft });
        // Start hides this arrow, and the controller shows it again when a panel opens.
        var back = CornerButton(topLeft, "ButtonBack", GamePictures.Back, 64, -64, game.OnClickBack);
        back.Tag = "ButtonBack";
        game.buttonBack = back;
        var topRight = canvas.CreateChild("AnchorTopRight");
        topRight.AddComponent(new Anchor { anchorType = AnchorType.TopRight });
        var settings = CornerButton(topRight, "ButtonSettings", GamePictures.Gear, -64, -64, game.OnClickSettings);
        settings.Tag = "ButtonSettings";

        game.popupStart = BuildStartPopup(popups, game);
    }

    /// <summary>
    /// A radius of 46 on a 92 square makes the button round. The x and y offsets count from the
    /// parent's anchored corner, hence the negative x on the right side.
    /// </summary>
    private static Node CornerButton(Node parent, string name, string icon, float x, float y, Action onClick)
    {
        var n = parent.CreateChild(name, x, y, 92, 92);
        n.AddComponent(new Image { Color = Theme.TableLight, CornerRadius = 46, Shadow = 5, PictureName = icon });
        n.AddComponent(new Button()).OnClick(onClick);
        // The icon is drawn in the image's colour; a light icon on the dark round.
        n.GetComponent<Image>()!.Picture = (r, rect, tint) =>
            Pictures.Get(icon)?.Invoke(r, rect, Theme.OnDark.Fade(tint.A));
        return n;
    }

    private static void BuildMenu(Node strip, ManagerGame game, float h)
    {
        // Node names matter here: ShowSalary finds its text by the path Menu/ButtonSalary/Label
        // under the strip, so renaming any of the three stops the amount from being refreshed.
        var menu = strip.CreateChild("Menu", 0, 0, GameLoop.ReferenceWidth, h);
        // The menu rests while the strip slides and while an event card plays over it: a picture made once.
        menu.CachedLayer = true;
        (string name, string text, string icon, Color4 color, Action action)[] tiles =
        {
            ("ButtonPayBank", "PAGAR AO BANCO", GamePictures.Bank, Theme.Danger, game.OnClickPayBank),
            ("ButtonReceiveBank", "RECEBER DO BANCO", GamePictures.Receive, Theme.Accent, game.OnClickReceiveBank),
            ("ButtonSalary", SalaryText(Matches.FindStorage()?.GetSalary() ?? ManagerStorage.DEFAULT_SALARY), GamePictures.Receive, Theme.AccentDark, game.OnClickSalary),
            ("ButtonPayPlayer", "PAGAR JOGADOR", GamePictures.Transfer, Theme.Secondary, game.OnClickPayPlayer),
            ("ButtonMortgage", "HIPOTECAR", GamePictures.Mortgage, Color4.FromBytes(150, 96, 52), game.OnClickMortage),
            ("ButtonBalance", "SALDOS", GamePictures.Balances, Color4.FromBytes(92, 74, 150), game.OnClickBalance),
            ("ButtonStatement", "EXTRATO", GamePictures.Statement, Color4.FromBytes(36, 128, 140), game.OnClickStatement),
            ("ButtonFinalBalance", "BALANÇO FINAL", GamePictures.FinalBalance, Color4.FromBytes(60, 66, 78), game.OnClickFinalBalance),
            ("ButtonGoal", "OBJETIVO", GamePictures.Goal, Color4.FromBytes(196, 138, 20), game.OnClickGoal),
            ("ButtonBankruptcy", "FALÊNCIA", GamePictures.Bank, Color4.FromBytes(110, 60, 64), game.OnClickBankruptcy),
        };
        // Five rows of tiles and the row of help, history and undo under them; on a short display the rows close up.
        const float helpHeight = 120;
        // Integer division rounding up: 10 tiles give 5 rows, and an eleventh would open a sixth.
        int rows = (tiles.Length + 1) / 2;
        // Rows are 176 apart until the canvas is lower than 1256. At h 1136 the step is (1136 -
        // 376) / 5 = 152 and the tiles are 132 high, which leaves 44 free under the last row.
        float step = MathF.Min(176, (h - 236 - helpHeight - 20) / rows);
        float tileHeight = step - 20;
        // Centre of the first row, with y growing upwards from the canvas centre; the row's upper
        // edge lies 212 below the top. At h 1280 this gives 640 - 212 - 78 = 350.
        float top = h / 2 - 212 - tileHeight / 2;
        for (int i = 0; i < tiles.Length; i++)
        {
            var (name, text, icon, color, action) = tiles[i];
            // Even indexes go left and odd ones right, and i / 2 is the row: i = 5 lands at x 170,
            // two steps down. Order in the array is therefore order on screen.
            var tile = Tile(menu, name, text, icon, color, (i % 2 == 0 ? -1 : 1) * 170, top - i / 2 * step, 320, tileHeight, action);
            if (name == "ButtonGoal")
            {
                game.buttonGoal = tile;
                game.imageGoal = tile.Require("Icon");
                game.textGoal = tile.Require("Label");
                // Start calls this once, after hiding the normal icon and label, when the match
                // has no goal. Each call would add another lock and label.
                game.btGoalDisabled = img =>
                {
                    // The disabled goal: greyed, with a lock, and saying why.
                    img.Color = Color4.FromBytes(88, 98, 112);
                    float k = MathF.Min(1, tileHeight / 156);
                    var lockIcon = tile.CreateChild("Locked", 0, 16 * k, 70 * k, 70 * k);
                    lockIcon.AddComponent(new Image { Fill = false, Color = Theme.OnDarkSoft, PictureName = GamePictures.Lock });
                    Ui.Text(tile, "LockedLabel", "SEM OBJETIVO", 0, -44 * k, 290, 40, 24, Theme.OnDarkSoft, bold: true);
                };
            }
        }
        // The last row: help, the match's history and the undo of its latest operation.
        float y = top - tileHeight / 2 - (rows - 1) * step - 20 - helpHeight / 2;
        // Three tiles of 208 at 226 apart span -330 to 330, the same outer edges as the two
        // columns above.
        SmallTile(menu, "ButtonHelp", "AJUDA", GamePictures.Help, Color4.FromBytes(44, 84, 120), -226, y, helpHeight, game.OnClickHelp);
        SmallTile(menu, "ButtonHistory", "HISTÓRICO", HistoryPictures.History, Color4.FromBytes(44, 84, 120), 0, y, helpHeight, game.OnClickHistory);
        SmallTile(menu, "ButtonUndo", "DESFAZER", HistoryPictures.Undo, Color4.FromBytes(120, 70, 96), 226, y, helpHeight, game.OnClickUndo);
    }

    /// <summary>
    /// Icon and label offsets suit a height of 156, the full step less its gap, and shrink by k
    /// below that. At 132, k is about 0.85: the icon is 71 wide at y 22 and the label sits at -37.
    /// The label's box and font size do not shrink.
    /// </summary>
    private static Node Tile(Node parent, string name, string text, string icon, Color4 color, float x, float y, float w, float hgt, Action onClick, bool wide = false)
    {
        var n = parent.CreateChild(name, x, y, w, hgt);
        n.AddComponent(new Image { Color = color, CornerRadius = 28, Shadow = 8 });
        n.AddComponent(new Button()).OnClick(onClick);
        // A shorter tile brings its icon and label closer together.
        float k = MathF.Min(1, hgt / 156);
        var iconNode = wide ? n.CreateChild("Icon", -w / 2 + 70, 0, 80, 80) : n.CreateChild("Icon", 0, 26 * k, 84 * k, 84 * k);
        iconNode.AddComponent(new Image { Fill = false, Color = Color4.White, PictureName = icon });
        var label = wide ? Ui.Text(n, "Label", text, 20, 0, w - 200, 60, 34, Color4.White, bold: true)
            : Ui.Text(n, "Label", text, 0, -44 * k, w - 24, 44, 28, Color4.White, bold: true);
        _ = label;
        return n;
    }

    /// <summary>
    /// Offsets are fixed for the height of 120: the label's box reaches down to -54 of the
    /// available -60, so a tile under 108 would let it spill out.
    /// </summary>
    private static Node SmallTile(Node parent, string name, string text, string icon, Color4 color, float x, float y, float height, Action onClick)
    {
        var n = parent.CreateChild(name, x, y, 208, height);
        n.AddComponent(new Image { Color = color, CornerRadius = 28, Shadow = 8 });
        n.AddComponent(new Button()).OnClick(onClick);
        n.CreateChild("Icon", 0, 20, 60, 60).AddComponent(new Image { Fill = false, Color = Color4.White, PictureName = icon });
        Ui.Text(n, "Label", text, 0, -34, 196, 40, 26, Color4.White, bold: true);
        return n;
    }

    /// <summary>
    /// The returned root is kept in popupStart, which OnClickStart destroys and clears.
    /// </summary>
    private static Node BuildStartPopup(Node popups, ManagerGame game)
    {
        var (root, card) = PopupFrame.Build("PopupStart", 620, 640, tag: null);
        popups.AddChild(root);
        PopupFrame.Title(card, "BOM JOGO!");
        Ui.Text(card, "Message",
            "Cada movimento de dinheiro da partida passa por este menu: escolha a operação, digite o valor e identifique o jogador na máquina.\n\nA partida é salva depois de cada operação.",
            0, 30, 540, 360, 30, Theme.Ink);
        Ui.Button(card, "ButtonStart", "COMEÇAR", 0, -230, 380, Theme.ButtonHeight, game.OnClickStart, Theme.Accent, fontSize: 40).AsMain();
        return root;
    }
}

/// <summary>The app's logo on the game screen, with its entering and leaving animations.</summary>
public static class GameLogo
{
    /// <summary>
    /// The clips capture y as the resting height, so moving the logo elsewhere does not change
    /// where they bring it.
    /// </summary>
    public static Node Build(Node parent, float y)
    {
        var logo = parent.CreateChild("LogoGame", 0, y, 380, 96);
        logo.Tag = "LogoGame";
        var coin = logo.CreateChild("Coin", -150, 0, 70, 70);
        coin.AddComponent(new Image { Shape = ImageShape.Circle, Color = Theme.Gold, Shadow = 4, OutlineColor = Color4.FromBytes(201, 146, 24), OutlineWidth = 5 });
        Ui.Text(coin, "Sign", "$", 0, 2, 60, 60, 44, Color4.FromBytes(120, 84, 10), bold: true);
        Ui.Text(logo, "Name", "MesaBank", 40, 0, 300, 80, 54, Theme.OnDark, bold: true);
        var anim = logo.AddComponent(new Animator());
        anim.AddState(new AnimationClip("LogoGameIdle", 0.01f, _ => { }));
        // Drops in from 60 above while fading in, slowing towards the end: with y at -64 it passes
        // -4, -49 and -64 at t 0, 0.5 and 1.
        anim.AddState(new AnimationClip("LogoGameEntering", 0.5f, t =>
        {
            logo.Alpha = t;
            logo.Y = y + 60 * (1 - t) * (1 - t);
        }));
        // The reverse path, gathering speed as it rises. It ends transparent and 60 too high, and
        // the idle clip restores neither value.
        anim.AddState(new AnimationClip("LogoGameLeaving", 0.4f, t =>
        {
            logo.Alpha = 1 - t;
            logo.Y = y + 60 * t * t;
        }));
        return logo;
    }
}
