using System.Collections;
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Auction;

/// <summary>
/// 3, 2, 1, 0, one second each, over the title deed, then the price starts to fall. It covers only the
/// card, so the players see their buttons; touching them now does nothing.
/// </summary>
public sealed class PopupAuctionCountdown : Component
{
    public Label number1 = null!;
    public int countdown = 3;
    public Node disc = null!;

    public override void Start() => StartRoutine(Count());

    private IEnumerator Count()
    {
        ManagerAudio.Instance?.PlaySound(SoundEffectTypes.Countdown);
        Show();
        yield return new WaitSeconds(1);
        while (countdown > 0)
        {
            countdown--;
            Show();
            yield return new WaitSeconds(1);
        }
        ConfigAuction.Instance?.StartAuction();
        Node.Destroy();
    }

    private void Show()
    {
        number1.Text = countdown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A beat on every number.
        disc.Scale = new Vector2(1.22f);
        Loop.Tweens.ScaleTo(disc, Vector2.One, 0.35f, Ease.QuadOut);
    }

    public static Node Build()
    {
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        var root = new Node("PopupAuctionCountdown") { Size = new Vector2(GameLoop.ReferenceWidth, h) };
        var c = root.AddComponent<PopupAuctionCountdown>();
        var disc = root.CreateChild("Disc", 0, 0, 250, 250);
        disc.AddComponent(new Image { Shape = ImageShape.Circle, Color = Theme.TableDark, OutlineColor = Theme.Gold, OutlineWidth = 8, Shadow = 10 });
        c.disc = disc;
        c.number1 = Ui.Text(disc, "Number1", "3", 0, 6, 220, 200, 160, Theme.Gold, bold: true);
        return root;
    }
}
