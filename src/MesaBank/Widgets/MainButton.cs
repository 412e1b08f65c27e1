using MesaBank.Engine;

namespace MesaBank.Widgets;

/// <summary>Marks the main button of a popup or a receipt: the one the Enter key presses.</summary>
public sealed class MainButton : Component
{
    /// <summary>The shown, pressable main button inside a popup, if it has one.</summary>
    public static Button? In(Node popup)
    {
        Button? found = null;
        foreach (var m in popup.GetComponentsInChildren<MainButton>(false))
            if (m.Usable() is { } b) found = b;
        return found;
    }

    /// <summary>A shown main button lying on the display, outside any popup (a printed receipt's).</summary>
    public static Button? InView(GameLoop loop)
    {
        foreach (var m in loop.FindComponents<MainButton>())
            if (m.Usable() is { } b && m.OnDisplay()) return b;
        return null;
    }

    private Button? Usable()
    {
        var b = Node.GetComponent<Button>();
        // A button still growing into view (a receipt's, as it prints) cannot be tapped yet, nor pressed.
        var scale = Node.WorldScale;
        return b != null && b.IsActive && b.Interactable && MathF.Min(scale.X, scale.Y) > 0.5f ? b : null;
    }

    private bool OnDisplay()
    {
        var p = Node.WorldPosition;
        return MathF.Abs(p.X) < GameLoop.ReferenceWidth / 2f && MathF.Abs(p.Y) < Loop.ReferenceHeight / 2f;
    }
}

public static class MainButtonExtensions
{
    /// <summary>Makes the button its popup's (or receipt's) main one, pressed by Enter.</summary>
    public static Button AsMain(this Button button)
    {
        button.Node.AddComponent(new MainButton());
        return button;
    }
}
