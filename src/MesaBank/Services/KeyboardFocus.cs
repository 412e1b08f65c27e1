using System.Numerics;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Services;

/// <summary>
/// Every screen without a mouse: Tab and Shift+Tab go through the controls a tap could reach now (a popup's
/// own while one is open), in reading order; once the ring shows, the arrows go to the nearest one that way;
/// Enter and Space press the one in the ring. The ring shows from the first Tab until the next touch.
/// </summary>
public sealed class KeyboardFocus : Component
{
    /// <summary>The control in the ring; none while the ring is hidden.</summary>
    public Component? Focused { get; private set; }

    public bool RingShown => Focused != null && Focused.IsActive && !Focused.IsDestroyed;

    public override bool Draws => true;

    /// <summary>Reads the frame's keys; true when it used Enter or Space, which then do nothing else.</summary>
    public bool Handle(InputSnapshot input)
    {
        foreach (var t in input.Touches)
            if (t.Phase == TouchPhase.Began) Focused = null;
        if (Focused != null && (!Focused.IsActive || Focused.IsDestroyed || !Reachable(Focused))) Focused = null;
        bool typing = TextInput.FocusedIn(Loop) != null;
        bool back = input.KeysDown.Contains(Key.Shift);
        if (input.Pressed(Key.Tab))
        {
            Move(back ? -1 : 1);
            // A text field in the ring takes the typing at once; any other control leaves it.
            if (Focused is TextInput field) field.Focus();
            else TextInput.ClearFocus(Loop);
            return false;
        }
        // The arrows move a ring already shown; without one they keep their screen's own use (the history's filters).
        if (!typing && RingShown)
        {
            foreach (var (key, dir) in Arrows)
                if (input.Pressed(key))
                {
                    // Left and right on a slider move its knob a tenth; up and down leave it.
                    if (Focused is SliderGeneric slider && dir.Y == 0) slider.Step(dir.X * 10);
                    else Toward(dir);
                    return false;
                }
        }
        if (!RingShown) return false;
        bool enter = input.Pressed(Key.Enter) || input.Pressed(Key.KpEnter);
        if (!enter && !(input.Pressed(Key.Space) && !typing)) return false;
        switch (Focused)
        {
            case Button b:
                b.Press();
                return true;
            case TextInput t when !t.IsFocused:
                t.Focus();
                return true;
        }
        return false;
    }

    private static readonly (Key, Vector2)[] Arrows =
    {
        (Key.Right, new Vector2(1, 0)), (Key.Left, new Vector2(-1, 0)), (Key.Down, new Vector2(0, 1)), (Key.Up, new Vector2(0, -1)),
    };

    /// <summary>The controls a tap at their centre would reach now, on the display, in reading order.</summary>
    public List<Component> Candidates()
    {
        var found = new List<Component>();
        foreach (var b in Loop.FindComponents<Button>()) if (b.Interactable && Reachable(b)) found.Add(b);
        foreach (var t in Loop.FindComponents<TextInput>()) if (t.Interactable && Reachable(t)) found.Add(t);
        foreach (var s in Loop.FindComponents<SliderGeneric>()) if (Reachable(s)) found.Add(s);
        // Rows of about the same height read left to right.
        return found.OrderBy(c => MathF.Round(Loop.ScreenRect(c.Node).Center.Y / 24)).ThenBy(c => Loop.ScreenRect(c.Node).Center.X).ToList();
    }

    private bool Reachable(Component c)
    {
        if (!c.IsActive || c.IsDestroyed) return false;
        var r = Loop.ScreenRect(c.Node);
        var centre = r.Center;
        if (r.W <= 0 || r.H <= 0 || centre.X < 0 || centre.Y < 0 || centre.X > GameLoop.ReferenceWidth || centre.Y > Loop.ReferenceHeight) return false;
        return Loop.HitTest(centre) == c;
    }

    private void Move(int step)
    {
        var all = Candidates();
        if (all.Count == 0)
        {
            Focused = null;
            return;
        }
        int at = Focused == null ? -1 : all.IndexOf(Focused);
        if (at < 0) Focused = step > 0 ? all[0] : all[^1];
        else Focused = all[(at + step + all.Count) % all.Count];
    }

    /// <summary>The nearest control whose centre lies that way, a sideways offset counting double.</summary>
    private void Toward(Vector2 dir)
    {
        var from = Loop.ScreenRect(Focused!.Node).Center;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in Candidates())
        {
            if (c == Focused) continue;
            var d = Loop.ScreenRect(c.Node).Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float side = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2 * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) Focused = best;
    }

    /// <summary>The ring: gold, with a dark edge so that it shows on light cards and on the dark table alike.</summary>
    public override void Draw(DrawContext ctx)
    {
        if (!RingShown) return;
        var r = Loop.ScreenRect(Focused!.Node);
        var ring = new RectF(r.X - 10, r.Y - 10, r.W + 20, r.H + 20);
        ctx.Renderer.StrokeRoundedRect(ring.Inset(-4), Theme.Radius + 4, 5, Theme.TableDark);
        ctx.Renderer.StrokeRoundedRect(ring, Theme.Radius, 9, Theme.Gold);
    }
}
