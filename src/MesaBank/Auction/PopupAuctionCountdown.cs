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
        Loop.PlaySound(SoundEffectTypes.Countdown);
        Show();
        yield return WaitUncovered(1);
        while (countdown > 0)
        {
            countdown--;
            Show();
            yield return WaitUncovered(1);
        }
        Loop.OpenScreen<ConfigAuction>()?.StartAuction();
        Node.Destroy();
    }

    /// <summary>Game seconds that pass only while no other popup lies over the countdown: the players must see it end.</summary>
    private IEnumerator WaitUncovered(float seconds)
    {
        double left = seconds;
        double last = Time.GameTime;
        while (true)
        {
            yield return null;
            double now = Time.GameTime;
            if (!Covered()) left -= now - last;
            last = now;
            if (left <= 1e-6) yield break;
        }
    }

    /// <summary>Whether a popup was opened over the countdown in its layer (the settings, a help).</summary>
    public bool Covered()
    {
        var layer = Node.Parent;
        if (layer == null) return false;
        for (int i = Node.SiblingIndex + 1; i < layer.Children.Count; i++)
        {
            var n = layer.Children[i];
            if (n.ActiveSelf && !n.IsDestroyed) return true;
        }
        return false;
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
