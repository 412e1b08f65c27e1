using System.Numerics;

namespace MesaBank.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One touch of a frame: position in pixels of the display, origin at the bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the app reads. The host maps its own key codes onto these.</summary>
public enum Key
{
    None, Escape, Backspace, Enter, Space, Tab, Delete, Left, Right, Up, Down,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpEnter,
    /// <summary>Either Shift key, held with Tab to go back.</summary>
    Shift,
    /// <summary>Either Control key (or Command on a Mac), held with Z to undo.</summary>
    Ctrl,
    Z,
}

/// <summary>Everything the host read from its devices for one frame.</summary>
public sealed class InputSnapshot
{
    public List<Touch> Touches { get; } = new();
    public HashSet<Key> KeysPressed { get; } = new();
    public HashSet<Key> KeysReleased { get; } = new();
    public HashSet<Key> KeysDown { get; } = new();
    public string TypedText { get; set; } = "";
    public float Wheel { get; set; }
    /// <summary>Pointer position in display pixels (origin bottom-left), when there is a pointer.</summary>
    public Vector2? Pointer { get; set; }

    public bool Pressed(Key k) => KeysPressed.Contains(k);
    public bool Released(Key k) => KeysReleased.Contains(k);

    public void Clear()
    {
        Touches.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        KeysDown.Clear();
        TypedText = "";
        Wheel = 0;
        Pointer = null;
    }

    /// <summary>Keeps held keys and touches for the next frame; one-frame events are dropped.</summary>
    public void EndFrame()
    {
        KeysPressed.Clear();
        KeysReleased.Clear();
        TypedText = "";
        Wheel = 0;
        for (int i = Touches.Count - 1; i >= 0; i--)
        {
            var t = Touches[i];
            if (t.Phase == TouchPhase.Ended) Touches.RemoveAt(i);
            else Touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }

    public void CopyFrom(InputSnapshot o)
    {
        Clear();
        Touches.AddRange(o.Touches);
        KeysPressed.UnionWith(o.KeysPressed);
        KeysReleased.UnionWith(o.KeysReleased);
        KeysDown.UnionWith(o.KeysDown);
        TypedText = o.TypedText;
        Wheel = o.Wheel;
        Pointer = o.Pointer;
    }
}

/// <summary>A pointer event for controls, in reference pixels of the display (y down from the top).</summary>
public sealed class PointerEvent
{
    public int FingerId { get; init; }
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; init; }
    public Vector2 Delta { get; set; }
    /// <summary>Whether the pointer is inside the control that captured it.</summary>
    public bool Inside { get; set; }
}
