using System.Numerics;

namespace MesaBank.Engine;

/// <summary>
/// A one-line text field: a tap gives it the keyboard, typed characters and Backspace edit it.
/// Its background is whatever image shares its node.
/// </summary>
public sealed class TextInput : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 64;
    public float FontSize { get; set; } = 34;
    public Color4 TextColor { get; set; } = new(0.1f, 0.12f, 0.16f);
    public Color4 PlaceholderColor { get; set; } = new(0.45f, 0.48f, 0.55f);
    public HAlign Align { get; set; } = HAlign.Center;
    /// <summary>Characters the field accepts; all printable ones when unset.</summary>
    public Func<char, bool>? Accepts { get; set; }
    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new text after every change made by the player.</summary>
    public event Action<string>? TextChanged;
    public event Action<string>? Submitted;

    public bool IsFocused => LoopOrNull?.focusedText == this;
    /// <summary>The field of the loop that has the keyboard now, if any.</summary>
    public static TextInput? FocusedIn(GameLoop loop) => loop.focusedText is { IsActive: true } f ? f : null;

    public override bool Draws => true;
    public override bool ReceivesPointer => Interactable;

    public void Focus() => Loop.focusedText = this;
    public void Blur() { if (IsFocused) LoopOrNull!.focusedText = null; }
    /// <summary>No field of the loop has the keyboard.</summary>
    public static void ClearFocus(GameLoop loop) => loop.focusedText = null;

    public override void OnPointerClick(PointerEvent e) => Focus();
    public override void OnDestroy() => Blur();

    /// <summary>Puts text as if typed, notifying the listeners.</summary>
    public void SetTextAndNotify(string value)
    {
        text = value;
        Notify();
    }

    public override void Update()
    {
        if (!IsFocused || !Interactable) return;
        var input = Loop.Input;
        bool changed = false;
        foreach (var ch in input.TypedText)
        {
            if (char.IsControl(ch)) continue;
            if (Accepts != null && !Accepts(ch)) continue;
            if (text.Length >= MaxLength) break;
            text += ch;
            changed = true;
            // Each character is one change, as on a phone keyboard.
            Notify();
        }
        if (input.Pressed(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
            changed = true;
            Notify();
        }
        if (input.Pressed(Key.Enter) || input.Pressed(Key.KpEnter))
        {
            var h = Submitted;
            if (h != null) Loop.Guard(() => h(text), this);
        }
        _ = changed;
    }

    private void Notify()
    {
        var h = TextChanged;
        if (h == null) return;
        var loop = LoopOrNull;
        if (loop != null) loop.Guard(() => h(text), this);
        else h(text);
    }

    public override void Draw(DrawContext ctx)
    {
        var r = ctx.Renderer;
        float s = MathF.Abs(ctx.Scale.Y);
        float size = FontSize * s;
        bool empty = text.Length == 0;
        string shown = empty ? Placeholder : text;
        var color = (empty ? PlaceholderColor : TextColor).Fade(ctx.Alpha);
        var m = r.MeasureText(shown, size, false);
        float pad = 18 * s;
        float x = Align switch
        {
            HAlign.Left => ctx.Rect.X + pad,
            HAlign.Right => ctx.Rect.Right - pad - m.X,
            _ => ctx.Center.X - m.X / 2,
        };
        float y = ctx.Center.Y - size / 2;
        if (shown.Length > 0) r.DrawText(shown, new Vector2(x, y), size, false, color);
        // A resting window wakes for the caret's next blink.
        if (IsFocused) Loop.WakeAt(Math.Floor(Loop.Time.RealTime * 2 + 1) / 2);
        if (IsFocused && ((long)(Loop.Time.RealTime * 2) % 2 == 0))
        {
            // Empty, the caret stands at the start of the placeholder rather than across it.
            float cx = empty ? x - 6 * s : x + m.X + 2 * s;
            r.Line(new Vector2(cx, y), new Vector2(cx, y + size), 3 * s, TextColor.Fade(ctx.Alpha));
        }
    }
}
