/*
 * Builds and recolours the marker for one touch. Build wires the panel and label into the
 * component, Configure then sets its number and colours, and the two alpha methods fade and
 * restore panel and label together.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.CardReader;

/// <summary>The numbered dot a test bench draws under a finger.</summary>
public sealed class TestDot : Component
{
    public const float SIZE = 56f;
    /// <summary>The template's own colour, kept by fingers that have no colour of their own.</summary>
    public static readonly Color4 TEMPLATE_COLOR = Color4.FromBytes(236, 240, 245);

    public Image slicedSprite = null!;
    public Label textMesh = null!;

    /// <summary>The dot template: a round panel with its label.</summary>
    public static TestDot Build(Node parent)
    {
        var n = parent.CreateChild("TestDot", 0, 0, SIZE, SIZE);
        var sprite = n.AddComponent(new Image
        {
            Shape = ImageShape.Circle, Color = TEMPLATE_COLOR, Shadow = 4,
            OutlineColor = Color4.White.WithAlpha(0.7f), OutlineWidth = 3,
        });
        var label = Ui.Text(n, "Label", "", 0, 0, SIZE, SIZE, 22, Theme.Ink, bold: true);
        var dot = n.AddComponent(new TestDot());
        dot.slicedSprite = sprite;
        dot.textMesh = label;
        return dot;
    }

    /// <summary>
    /// Ids without a colour here, such as the 1000 and up of a virtual card's dots, leave the panel
    /// as it was, which on a new dot is the template colour.
    /// </summary>
    public void Configure(int i)
    {
        var color = i switch
        {
            0 => MyUtil.COLOR_PIN_BLUE_OFF,
            1 => MyUtil.COLOR_PIN_GREEN_OFF,
            2 => MyUtil.COLOR_PIN_PURPLE,
            3 => MyUtil.COLOR_PIN_RED,
            4 => MyUtil.COLOR_PIN_YELLOW,
            5 => MyUtil.COLOR_PLACE_APP_ORANGE,
            6 => MyUtil.COLOR_PLACE_APP_PINK,
            _ => (Color4?)null,
        };
        if (color != null) slicedSprite.Color = color.Value;
        // Light dots take dark numbers; the coloured ones white.
        textMesh.Color = (color == null ? Theme.Ink : Color4.White).WithAlpha(textMesh.Color.A);
        textMesh.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes 0.4 off per call: a full dot goes to 0.6, then 0.2, then 0, where the lower branch
    /// stops it going negative. The panel's alpha decides for the label too. A faded dot is not
    /// destroyed, so it can be shown again.
    /// </summary>
    public void DecreaseAlpha()
    {
        float a = slicedSprite.Color.A - 0.4f;
        if (a > 0)
        {
            slicedSprite.Color = slicedSprite.Color.WithAlpha(a);
            textMesh.Color = textMesh.Color.WithAlpha(textMesh.Color.A - 0.4f);
        }
        else
        {
            slicedSprite.Color = slicedSprite.Color.WithAlpha(0);
            textMesh.Color = textMesh.Color.WithAlpha(0);
        }
    }

    /// <summary>
    /// Sets full alpha however many fades came before, so one call is enough when a finger returns.
    /// </summary>
    public void RevertAlphaDefault()
    {
        slicedSprite.Color = slicedSprite.Color.WithAlpha(1);
        textMesh.Color = textMesh.Color.WithAlpha(1);
    }
}
