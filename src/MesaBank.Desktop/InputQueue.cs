using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Desktop;

/// <summary>
/// Collects the window's input events between two frames, in their order, and turns them into the frame's
/// snapshot. A press and its release inside one frame both reach the frame (a short click is a click), held
/// fingers and keys stay held, and moves of one finger within a frame are merged into its last position.
/// Positions are display pixels, origin bottom-left.
/// </summary>
public sealed class InputQueue
{
    /// <summary>The mouse is finger 0; the system's touch fingers get ids from here on, in the order they came down.</summary>
    public const int FirstTouchFinger = 100;

    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly HashSet<Key> down = new();
    private readonly System.Text.StringBuilder typed = new();
    private readonly Dictionary<ulong, int> fingerIds = new();
    private float wheel;
    private int nextFinger = FirstTouchFinger;

    public Vector2? Pointer { get; private set; }

    /// <summary>Whether anything arrived since the last frame took the queue.</summary>
    public bool HasEvents { get; private set; }

    /// <summary>Whether a finger or the mouse button is held: a held touch is read every frame.</summary>
    public bool AnyHeld => held.Count > 0;

    public void PointerMoved(Vector2 pos)
    {
        Pointer = pos;
        HasEvents = true;
        if (held.ContainsKey(0)) TouchMoved(0, pos);
    }

    public void TouchDown(int finger, Vector2 pos)
    {
        HasEvents = true;
        if (finger == 0) Pointer = pos;
        // A finger that comes down again without having gone up (a lost release) ends first.
        if (held.TryGetValue(finger, out var old)) touches.Add(new Touch(finger, old, TouchPhase.Ended));
        held[finger] = pos;
        touches.Add(new Touch(finger, pos, TouchPhase.Began));
    }

    public void TouchMoved(int finger, Vector2 pos)
    {
        HasEvents = true;
        if (!held.ContainsKey(finger)) return;
        held[finger] = pos;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            if (touches[i].FingerId != finger) continue;
            if (touches[i].Phase == TouchPhase.Moved) { touches[i] = touches[i] with { Position = pos }; return; }
            break;
        }
        touches.Add(new Touch(finger, pos, TouchPhase.Moved));
    }

    public void TouchUp(int finger, Vector2 pos)
    {
        HasEvents = true;
        if (finger == 0) Pointer = pos;
        if (!held.Remove(finger)) return;
        touches.Add(new Touch(finger, pos, TouchPhase.Ended));
    }

    /// <summary>The id of one of the system's fingers, given when it comes down and kept until it goes up.</summary>
    public int FingerFor(ulong systemFinger, bool coming)
    {
        if (fingerIds.TryGetValue(systemFinger, out var id)) return id;
        if (!coming) return -1;
        id = nextFinger++;
        if (nextFinger >= 1000) nextFinger = FirstTouchFinger;
        fingerIds[systemFinger] = id;
        return id;
    }

    public void ForgetFinger(ulong systemFinger) => fingerIds.Remove(systemFinger);

    public void KeyDown(Key k, bool repeat)
    {
        HasEvents = true;
        if (repeat) return;
        pressed.Add(k);
        down.Add(k);
    }

    public void KeyUp(Key k)
    {
        HasEvents = true;
        released.Add(k);
        down.Remove(k);
    }

    public void Text(string text)
    {
        HasEvents = true;
        foreach (var c in text)
            if (c >= 32) typed.Append(c);
    }

    public void Wheel(float amount)
    {
        HasEvents = true;
        wheel += amount;
    }

    /// <summary>The window lost its focus or a finger was cancelled: everything held goes up where it is.</summary>
    public void ReleaseAll()
    {
        foreach (var (f, p) in held) touches.Add(new Touch(f, p, TouchPhase.Ended));
        held.Clear();
        foreach (var k in down) released.Add(k);
        down.Clear();
        fingerIds.Clear();
        HasEvents = true;
    }

    /// <summary>Adds this frame's events to the snapshot (which may already hold a script's input) and starts the next frame.</summary>
    public void TakeInto(InputSnapshot frame)
    {
        var seen = new HashSet<int>();
        foreach (var t in touches) seen.Add(t.FingerId);
        frame.Touches.AddRange(touches);
        foreach (var (f, p) in held)
            if (!seen.Contains(f)) frame.Touches.Add(new Touch(f, p, TouchPhase.Stationary));
        frame.KeysPressed.UnionWith(pressed);
        frame.KeysReleased.UnionWith(released);
        frame.KeysDown.UnionWith(down);
        if (typed.Length > 0) frame.TypedText += typed.ToString();
        frame.Wheel += wheel;
        if (Pointer is { } p2) frame.Pointer ??= p2;
        touches.Clear();
        pressed.Clear();
        released.Clear();
        typed.Clear();
        wheel = 0;
        HasEvents = false;
    }
}
