/*
 * Feeds touches, keys and text into an InputQueue, as a window would between two frames, and
 * checks the InputSnapshot that TakeInto fills for each frame. Events such as a press, a release
 * or typed text belong to one frame only, while held fingers and keys carry over to later ones.
 * One test passes the snapshot on to the real loop to show that buttons respond to it.
 */
using System.Numerics;
using MesaBank.Desktop;
using MesaBank.Engine;

namespace MesaBank.Tests.Desktop;

/// <summary>The window's events between two frames become that frame's input, none lost.</summary>
public class InputQueueTests
{
    /// <summary>
    /// Uses a new snapshot each time, so whatever a test finds in it came from the queue and is not
    /// left over from the frame before.
    /// </summary>
    private static InputSnapshot Take(InputQueue q)
    {
        var s = new InputSnapshot();
        q.TakeInto(s);
        return s;
    }

    [Fact]
    public void A_click_shorter_than_a_frame_reaches_the_frame_as_a_press_and_a_release()
    {
        var q = new InputQueue();
        q.TouchDown(0, new Vector2(10, 10));
        q.TouchUp(0, new Vector2(10, 10));
        var f = Take(q);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, f.Touches.Select(t => t.Phase));
        Assert.Empty(Take(q).Touches);
    }

    [Fact]
    public void A_short_click_in_one_frame_clicks_a_button_of_the_real_loop()
    {
        int clicks = 0;
        using var host = new HeadlessHost(loop =>
        {
            loop.RegisterScene("S", root => root.CreateChild("B", 0, 0, 720, 2000).AddComponent<Button>().OnClick(() => clicks++));
            loop.LoadSceneNow("S");
        });
        var q = new InputQueue();
        for (int i = 0; i < 3; i++)
        {
            // Two whole clicks between two frames, as a fast double click on a slow frame.
            q.TouchDown(0, new Vector2(200, 300));
            q.TouchUp(0, new Vector2(200, 300));
            q.TouchDown(0, new Vector2(200, 300));
            q.TouchUp(0, new Vector2(200, 300));
            q.TakeInto(host.NextInput);
            host.Frame();
        }
        // Three frames with two clicks each make six; a queue that merged the clicks of one frame
        // would give three.
        Assert.Equal(6, clicks);
    }

    [Fact]
    public void Held_fingers_stay_held_moves_merge_and_each_system_finger_keeps_its_own_id()
    {
        var q = new InputQueue();
        // With coming: true an unknown system finger is given an id; with coming: false it is only
        // looked up, and -1 means unknown.
        int a = q.FingerFor(77, coming: true), b = q.FingerFor(78, coming: true);
        Assert.NotEqual(a, b);
        Assert.True(a >= InputQueue.FirstTouchFinger && b >= InputQueue.FirstTouchFinger);
        Assert.Equal(a, q.FingerFor(77, coming: false));
        q.TouchDown(a, new Vector2(1, 1));
        q.TouchDown(b, new Vector2(5, 5));
        q.TouchMoved(a, new Vector2(2, 2));
        q.TouchMoved(a, new Vector2(3, 3));
        var f = Take(q);
        // Two presses and one move: both moves of finger a became a single one at its last place,
        // (3, 3).
        Assert.Equal(3, f.Touches.Count);
        Assert.Contains(new Touch(a, new Vector2(3, 3), TouchPhase.Moved), f.Touches);
        // The next frame without events still holds both fingers where they are.
        var g = Take(q);
        Assert.Equal(new[] { (a, TouchPhase.Stationary), (b, TouchPhase.Stationary) }, g.Touches.Select(t => (t.FingerId, t.Phase)).OrderBy(x => x.Item1));
        q.TouchUp(a, new Vector2(3, 3));
        q.ForgetFinger(77);
        // Forgetting the finger drops only its id mapping; the release queued before it still
        // reaches the next frame.
        Assert.Equal(-1, q.FingerFor(77, coming: false));
        Assert.Contains(new Touch(a, new Vector2(3, 3), TouchPhase.Ended), Take(q).Touches);
        // Finger b never got a release of its own, so it is ended at its last known place.
        q.ReleaseAll();
        Assert.Contains(new Touch(b, new Vector2(5, 5), TouchPhase.Ended), Take(q).Touches);
        Assert.False(q.AnyHeld);
    }

    [Fact]
    public void Keys_pressed_and_released_in_one_frame_and_typed_text_all_arrive()
    {
        var q = new InputQueue();
        q.KeyDown(Key.Kp0, repeat: false);
        q.KeyUp(Key.Kp0);
        q.KeyDown(Key.KpEnter, repeat: false);
        q.KeyDown(Key.KpEnter, repeat: true);
        q.Text("0");
        q.Text("ção");
        var f = Take(q);
        Assert.True(f.Pressed(Key.Kp0) && f.Released(Key.Kp0));
        // Pressed and released within the frame, the key is reported in both lists but does not
        // count as held.
        Assert.DoesNotContain(Key.Kp0, f.KeysDown);
        Assert.Contains(Key.KpEnter, f.KeysDown);
        Assert.Equal("0ção", f.TypedText);
        // A frame without events: the press and the text are gone, the key not yet released is
        // still down.
        var g = Take(q);
        Assert.Empty(g.KeysPressed);
        Assert.Contains(Key.KpEnter, g.KeysDown);
        Assert.Equal("", g.TypedText);
    }
}
