using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Terminal;

/// <summary>The keypad on which a player types an amount; OK hands it to the opener as a 64-bit amount.</summary>
public sealed class ScreenInputValue : Component, ITypesAmount
{
    public Label textValue = null!;
    /// <summary>Longest shown text, grouping dots included: nine digits, so the amount never overflows.</summary>
    public int maxChars = 11;
    public string value = "";
    public Action<long>? callback;

    private static readonly (Key key, int digit)[] DigitKeys =
    {
        (Key.D0, 0), (Key.D1, 1), (Key.D2, 2), (Key.D3, 3), (Key.D4, 4), (Key.D5, 5), (Key.D6, 6), (Key.D7, 7), (Key.D8, 8), (Key.D9, 9),
        (Key.Kp0, 0), (Key.Kp1, 1), (Key.Kp2, 2), (Key.Kp3, 3), (Key.Kp4, 4), (Key.Kp5, 5), (Key.Kp6, 6), (Key.Kp7, 7), (Key.Kp8, 8), (Key.Kp9, 9),
    };

    public void Configure(Action<long> callback) => this.callback = callback;

    /// <summary>The keypad is the panel in view.</summary>
    private bool InView => IsActive && MathF.Abs(Node.WorldPosition.X) <= 1f;

    /// <summary>Whether an amount is being typed now: the keypad is in view and no popup covers it.</summary>
    public bool IsTypingAmount => InView;

    public override void Awake()
    {
        value = "";
        if (textValue != null) textValue.Text = "";
    }

    private void Play(SoundEffectTypes s) => Loop.PlaySound(s);

    public void OnClickDigit(int d)
    {
        Play(SoundEffectTypes.EnterNumbers1);
        // The limit counts the shown text, grouping dots included.
        if (textValue.Text.Length < maxChars)
        {
            value += (char)('0' + d);
            textValue.Text = MyUtil.FormatTextMoney(value);
        }
    }

    public void OnClick0() => OnClickDigit(0);
    public void OnClick1() => OnClickDigit(1);
    public void OnClick2() => OnClickDigit(2);
    public void OnClick3() => OnClickDigit(3);
    public void OnClick4() => OnClickDigit(4);
    public void OnClick5() => OnClickDigit(5);
    public void OnClick6() => OnClickDigit(6);
    public void OnClick7() => OnClickDigit(7);
    public void OnClick8() => OnClickDigit(8);
    public void OnClick9() => OnClickDigit(9);

    public void OnClick000()
    {
        Play(SoundEffectTypes.EnterNumbers1);
        for (int i = 0; i < 3; i++) OnClick0();
    }

    /// <summary>A quick amount: the typed digits become that amount, still to be confirmed with OK.</summary>
    public void Fill(long amount)
    {
        Play(SoundEffectTypes.EnterNumbers1);
        var digits = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (amount < 0 || MyUtil.FormatTextMoney(amount).Length > maxChars) return;
        value = digits;
        textValue.Text = MyUtil.FormatTextMoney(value);
    }

    public void OnClickBackspace()
    {
        Play(SoundEffectTypes.Redo);
        if (value.Length == 0) return;
        value = value[..^1];
        textValue.Text = value.Length == 0 ? "" : MyUtil.FormatTextMoney(value);
    }

    public void OnClickOk()
    {
        Play(SoundEffectTypes.Click1);
        if (Loop.MachineTable() is { IsSliding: true }) return;
        // Nothing typed is no amount: the keypad stays as it is.
        if (value.Length == 0) return;
        long amount = long.Parse(value.Replace(".", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
        callback?.Invoke(amount);
    }

    /// <summary>On a desktop the keyboard types too, while the keypad is the panel in view.</summary>
    public override void Update()
    {
        var input = Loop.Input;
        if (input.KeysPressed.Count == 0) return;
        if (!InView || Loop.AnyPopupOpen()) return;
        foreach (var (key, digit) in DigitKeys)
            if (input.Pressed(key)) OnClickDigit(digit);
        if (input.Pressed(Key.Backspace)) OnClickBackspace();
        if ((input.Pressed(Key.Enter) || input.Pressed(Key.KpEnter)) && Loop.Keys()?.EnterTaken != true) OnClickOk();
    }

    public static Node Build()
    {
        float h = GameLoop.Current?.ReferenceHeight ?? 1280;
        var root = new Node("ScreenInputValue") { Size = new Vector2(GameLoop.ReferenceWidth, h) };
        var c = root.AddComponent<ScreenInputValue>();
        Ui.Text(root, "Title", "DIGITE O VALOR", 0, h / 2 - 150, 640, 60, 40, Theme.OnDark, bold: true);

        // On a short display the amount, the match's last amounts, the keys and OK close up, so that the twelve
        // keys keep their room.
        bool compact = h < 1200;
        float keyGap = compact ? 12 : 20;
        float displayHeight = compact ? 96 : 150;
        float displayTop = compact ? h / 2 - 190 : h / 2 - 215;
        float okHeight = compact ? 100 : 116;
        float okY = compact ? -h / 2 + 110 : -h / 2 + 150;
        var display = Ui.Panel(root, "Display", 0, displayTop - displayHeight / 2, 640, displayHeight, Theme.Card, 28, 8).Node;
        Ui.Text(display, "Currency", "$", -262, 0, 60, 90, 56, Theme.InkSoft, bold: true);
        c.textValue = Ui.Text(display, "TextValue", "", 30, 0, 520, displayHeight - 40, 76, Theme.Ink, bold: true, align: HAlign.Right);
        c.textValue.MinFontSize = 40;

        // The match's last amounts between the amount and the keys.
        float quickY = displayTop - displayHeight - keyGap - QuickAmounts.HEIGHT / 2;
        QuickAmounts.Build(root, c, quickY);

        // The keys between those and OK: as tall as on a tall display where there is room.
        float keysTop = quickY - QuickAmounts.HEIGHT / 2 - keyGap, keysBottom = okY + okHeight / 2 + keyGap;
        float keyHeight = Math.Clamp((keysTop - keysBottom - 3 * keyGap) / 4, 88, 120);
        float block = 4 * keyHeight + 3 * keyGap;
        float keysY = -20;
        if (keysY + block / 2 > keysTop || keysY - block / 2 < keysBottom) keysY = (keysTop + keysBottom) / 2;
        var keys = root.CreateChild("Keys", 0, keysY, 660, block);
        string[] labels = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "000", "0", "⌫" };
        Action[] actions =
        {
            c.OnClick1, c.OnClick2, c.OnClick3, c.OnClick4, c.OnClick5, c.OnClick6, c.OnClick7, c.OnClick8, c.OnClick9,
            c.OnClick000, c.OnClick0, c.OnClickBackspace,
        };
        for (int i = 0; i < labels.Length; i++)
        {
            float x = (i % 3 - 1) * 214, y = block / 2 - keyHeight / 2 - i / 3 * (keyHeight + keyGap);
            bool back = i == 11;
            var b = Ui.Button(keys, "Key" + (back ? "Backspace" : labels[i]), back ? "" : labels[i], x, y, 196, keyHeight, actions[i],
                back ? Theme.Secondary : Theme.Card, back ? Color4.White : Theme.Ink, fontSize: i == 9 ? 44 : 56);
            if (back) b.Node.GetComponent<Image>()!.Picture = DrawBackspace;
        }
        Ui.Button(root, "ButtonOk", "OK", 0, okY, 640, okHeight, c.OnClickOk, Theme.Accent, fontSize: 48);
        return root;
    }

    /// <summary>The backspace key's arrow, drawn so it shows in every font.</summary>
    private static void DrawBackspace(IRenderer r, RectF rect, Color4 tint)
    {
        var c = rect.Center;
        float u = rect.H / 120f;
        var white = Color4.White.Fade(tint.A);
        var a = new Vector2(c.X - 44 * u, c.Y);
        var b = new Vector2(c.X - 14 * u, c.Y - 28 * u);
        var d = new Vector2(c.X - 14 * u, c.Y + 28 * u);
        r.FillTriangle(a, b, d, white);
        r.FillRect(new RectF(c.X - 14 * u, c.Y - 28 * u, 56 * u, 56 * u), white);
        var ink = Theme.Secondary.Fade(tint.A);
        r.Line(new Vector2(c.X + 2 * u, c.Y - 14 * u), new Vector2(c.X + 28 * u, c.Y + 14 * u), 6 * u, ink);
        r.Line(new Vector2(c.X + 2 * u, c.Y + 14 * u), new Vector2(c.X + 28 * u, c.Y - 14 * u), 6 * u, ink);
    }
}
