using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>The pieces the setup screens and their popups share: the top bar, round icon buttons, text sized to fit.</summary>
public static class SetupUi
{
    public const string TAG_BUTTON_BACK = "ButtonBack";
    public const string TAG_BUTTON_SETTINGS = "ButtonSettings";
    public const float ICON_BUTTON = 92;

    /// <summary>The height the setup screens are laid out for; shorter displays scale them down to fit.</summary>
    public const float DESIGN_HEIGHT = 1280;

    public static float ScreenHeight => GameLoop.Current?.ReferenceHeight ?? 1280;
    /// <summary>The centre line of the top bar.</summary>
    public static float TopY => ScreenHeight / 2 - 78;
    /// <summary>The bottom edge inside a fitted layer.</summary>
    public static float FittedBottomY => -MathF.Max(ScreenHeight, DESIGN_HEIGHT) / 2;
    public static float FitScale => MathF.Min(1, ScreenHeight / DESIGN_HEIGHT);

    /// <summary>Scales a layer laid out for <see cref="DESIGN_HEIGHT"/> down to a shorter display, so nothing falls off it.</summary>
    public static Node Fit(Node layer)
    {
        float k = FitScale;
        layer.Scale = new System.Numerics.Vector2(k, k);
        return layer;
    }

    /// <summary>A round button with a drawn icon; the picture is a child so the press tint reaches both.</summary>
    public static Button IconButton(Node parent, string name, string picture, float x, float y, Action onClick,
        Color4? color = null, Color4? iconColor = null, float size = ICON_BUTTON)
    {
        var n = parent.CreateChild(name, x, y, size, size);
        n.AddComponent(new Image { Shape = ImageShape.Circle, Color = color ?? Theme.TableLight, Shadow = 5 });
        var b = n.AddComponent(new Button());
        b.OnClick(onClick);
        n.CreateChild("Icon", 0, 0, size, size).AddComponent(new Image { Fill = false, PictureName = picture, Color = iconColor ?? Theme.OnDark });
        return b;
    }

    /// <summary>
    /// The top bar of a screen: a back button (when given), the title and the settings button, both tagged for
    /// the back key. It sits at the top of the display whether or not the layer was fitted.
    /// </summary>
    public static (Button? back, Button settings) TopBar(Node canvas, string title, Action? onBack, Action onSettings)
    {
        float k = MathF.Max(0.01f, canvas.WorldScale.Y);
        float topY = ScreenHeight / 2 / k - 78;
        Button? back = null;
        if (onBack != null)
        {
            back = IconButton(canvas, "ButtonBack", Widgets.Pictures.IconPictures.Back, -290, topY, onBack);
            back.Node.Tag = TAG_BUTTON_BACK;
        }
        Ui.Text(canvas, "Title", title, 0, topY, 460, 90, 40, Theme.OnDark, bold: true);
        var settings = IconButton(canvas, "ButtonSettings", Widgets.Pictures.IconPictures.Gear, 290, topY, onSettings);
        settings.Node.Tag = TAG_BUTTON_SETTINGS;
        return (back, settings);
    }

    /// <summary>
    /// The height that a wrapped text needs at its size, measured as the label lays it out, with a line of
    /// spare so that the label never has to shrink it.
    /// </summary>
    public static float TextHeight(string text, float size, float width, bool bold = false, float lineSpacing = 1.18f)
    {
        var r = GameLoop.Current?.Renderer;
        int lines = 0;
        foreach (var para in Label.StripMarkup(text).Split('\n'))
        {
            if (r == null) { lines += 1 + para.Length * (int)(size * 0.6f) / (int)Math.Max(1, width); continue; }
            float space = r.MeasureText(" ", size, bold).X, x = 0;
            int count = 1;
            foreach (var word in para.Split(' '))
            {
                // Bold runs inside a plain text are a little wider: measure every word bold to be safe.
                float w = r.MeasureText(word, size, true).X;
                if (x > 0 && x + space + w > width) { count++; x = w; }
                else x = x == 0 ? w : x + space + w;
            }
            lines += count;
        }
        return size * lineSpacing * (lines - 1) + size + size * 0.6f;
    }

    /// <summary>A text label whose rectangle is as tall as its wrapped text, placed with its top at <paramref name="top"/>.</summary>
    public static Label FlowText(Node parent, string name, string text, float top, float width, float size, Color4 color, bool bold = false, HAlign align = HAlign.Left)
    {
        float h = TextHeight(text, size, width, bold);
        var l = Ui.Text(parent, name, text, 0, top - h / 2, width, h, size, color, bold, align, VAlign.Top);
        l.MinFontSize = size;
        return l;
    }
}
