/*
 * Plays touches on headless buttons to check their press feedback: scaling, tinting, picture
 * switching and the click sound. Each test builds a control under the scene root, adds the
 * feedback components and runs one frame before the first touch. The driver then presses, slides
 * or lifts, and the test reads the image, label or recorded sounds after a set number of frames.
 * xUnit creates a new instance for each test, so the host and driver are fresh and no press or
 * sound carries over.
 */
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class TouchButtonTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Driver drive;

    public TouchButtonTests()
    {
        host = new HeadlessHost(_ => { });
        drive = new Driver(host);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private Node Root => host.Loop.SceneRoot;
    /// <summary>
    /// Reads the rectangle at the moment of the call, so a touch lands where the node is then.
    /// </summary>
    private Vector2 Centre(Node n) => host.Loop.ScreenRect(n).Center;
    /// <summary>
    /// Must stay clear of the 300 by 96 button from MakeButton, because the sliding tests count on
    /// this point missing it.
    /// </summary>
    private static Vector2 Outside => new(700, 1250);

    /// <summary>
    /// The picture is on the button's own node and the text on its child named Label, so both are
    /// looked up there.
    /// </summary>
    private (Button button, Image image, Label label) MakeButton(Action onClick)
    {
        var b = Ui.Button(Root, "Pay", "Pagar", 0, 0, 300, 96, onClick);
        return (b, b.Node.GetComponent<Image>()!, b.Node.Require("Label").GetComponent<Label>()!);
    }

    [Fact]
    public void A_scale_button_shrinks_one_step_per_held_frame_to_its_pressed_size_and_grows_back_in_four()
    {
        int clicks = 0;
        var (button, image, label) = MakeButton(() => clicks++);
        // Starting the label at 0.8 instead of 1 shows that the feedback multiplies its own scale:
        // pressed it is 0.8 * 0.9 = 0.72, and released it returns to 0.8.
        label.ContentScale = new Vector2(0.8f, 0.8f);
        button.Node.AddComponent<ButtonSpriteScale>();
        drive.Frame();

        drive.TouchDown(Centre(button.Node));
        drive.Frames(3);
        // Three held frames are not enough; the fourth lands exactly on 0.9, and six more must not
        // shrink it further.
        Assert.True(image.ContentScale.X > 0.9f);
        drive.Frame();
        Assert.Equal(new Vector2(0.9f, 0.9f), image.ContentScale);
        Assert.Equal(new Vector2(0.8f * 0.9f, 0.8f * 0.9f), label.ContentScale);
        drive.Frames(6);
        Assert.Equal(new Vector2(0.9f, 0.9f), image.ContentScale);

        drive.TouchUp(Centre(button.Node));
        drive.Frames(3);
        // Growing back mirrors the press: still below 1 after three frames, exactly 1 after the
        // fourth, with no overshoot in the next five.
        Assert.True(image.ContentScale.X < 1f);
        drive.Frame();
        Assert.Equal(Vector2.One, image.ContentScale);
        Assert.Equal(new Vector2(0.8f, 0.8f), label.ContentScale);
        drive.Frames(5);
        Assert.Equal(Vector2.One, image.ContentScale);
        // The button under the feedback still got its click.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Sliding_off_a_scale_button_lets_it_grow_back_and_lifting_outside_is_no_click()
    {
        int clicks = 0;
        var (button, image, _) = MakeButton(() => clicks++);
        button.Node.AddComponent<ButtonSpriteScale>();
        drive.Frame();
        var at = Centre(button.Node);

        drive.TouchDown(at);
        drive.Frames(4);
        // The finger stays down here, so the growth comes from leaving the button and not from a
        // release.
        drive.TouchMove(Outside);
        drive.Frames(4);
        Assert.Equal(Vector2.One, image.ContentScale);

        // The same touch coming back presses the button again, without a new touch down.
        drive.TouchMove(at);
        drive.Frames(2);
        Assert.True(image.ContentScale.X < 1f);

        drive.TouchMove(Outside);
        drive.Frame();
        // The touch began on the button but ends off it, so the click count must stay at zero.
        drive.TouchUp(Outside);
        drive.Frames(4);
        Assert.Equal(Vector2.One, image.ContentScale);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_colour_button_is_tinted_while_the_finger_is_on_it()
    {
        var (button, image, _) = MakeButton(() => { });
        // Read before the component is added, so this is the untouched colour that leaving or
        // lifting must restore.
        var normal = image.Color;
        var pressed = new Color4(0.1f, 0.2f, 0.3f, 1);
        button.Node.AddComponent(new ButtonSpriteColor { ColorOnPressed = pressed });
        drive.Frame();
        var at = Centre(button.Node);

        drive.TouchDown(at);
        drive.Frame();
        Assert.Equal(pressed, image.Color);
        // Unlike the scale, the tint has no steps: one frame after each move the full colour is
        // expected.
        drive.TouchMove(Outside);
        drive.Frame();
        Assert.Equal(normal, image.Color);
        drive.TouchMove(at);
        drive.Frame();
        Assert.Equal(pressed, image.Color);
        drive.TouchUp(at);
        drive.Frame();
        Assert.Equal(normal, image.Color);
    }

    /// <summary>
    /// Columns are the on name, the off name, the picture shown first, the taps and the picture
    /// expected. Two taps go somOn, somOff, somOn. A picture matching neither name, outra, goes to
    /// the on picture, and equal names leave the picture as it is.
    /// </summary>
    [Theory]
    [InlineData("somOn", "somOff", "somOn", 1, "somOff")]
    [InlineData("somOn", "somOff", "somOff", 1, "somOn")]
    [InlineData("somOn", "somOff", "somOn", 2, "somOn")]
    [InlineData("somOn", "somOff", "outra", 1, "somOn")]
    [InlineData("som", "som", "som", 1, "som")]
    [InlineData("som", "som", "som", 2, "som")]
    public void A_switch_button_alternates_between_its_two_pictures(string on, string off, string shown, int taps, string expected)
    {
        var node = Root.CreateChild("Mute", 0, 0, 120, 120);
        var image = node.AddComponent(new Image { PictureName = shown });
        node.AddComponent(new ButtonSpriteSwitch { spriteNameOn = on, spriteNameOff = off });
        drive.Frame();
        for (int i = 0; i < taps; i++) drive.TapAt(Centre(node));
        Assert.Equal(expected, image.PictureName);
    }

    [Fact]
    public void A_generic_button_plays_the_click_before_an_action_bound_after_it_and_a_locked_one_is_silent()
    {
        var audio = Root.CreateChild("Services").AddComponent<ManagerAudio>();
        // The cast throws if the headless host supplies another kind of output; Played lists the
        // sounds by name in order.
        var effects = (SilentOutput)audio.audioSoundEffects;
        int clicks = 0;
        bool soundFirst = false;
        var button = Ui.Button(Root, "Pay", "Pagar", 0, 0, 300, 96, null);
        button.Node.AddComponent<ButtonGeneric>();
        button.Node.AddComponent<ButtonSpriteScale>();
        // Bound after ButtonGeneric was added, so the sound cannot come first merely because its
        // action was bound last. The flag is true only if exactly one sound was already recorded
        // when this action runs.
        button.OnClick(() => { clicks++; soundFirst = effects.Played.Count == 1; });
        drive.Frame();

        // The driver taps it like any button: the button still takes the press.
        drive.Tap("Pay");
        Assert.Equal(["click1"], effects.Played);
        Assert.Equal(1, clicks);
        Assert.True(soundFirst);

        // Both totals still include the earlier tap, so staying at one means the locked button
        // added neither a sound nor a click.
        button.Interactable = false;
        drive.TapAt(Centre(button.Node));
        Assert.Single(effects.Played);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Feedback_components_on_a_control_without_a_button_share_its_taps()
    {
        var audio = Root.CreateChild("Services").AddComponent<ManagerAudio>();
        var effects = (SilentOutput)audio.audioSoundEffects;
        // A plain node with an image, not made by Ui.Button, so the three components must get the
        // touch without a button's help.
        var node = Root.CreateChild("Mute", 0, 0, 120, 120);
        var image = node.AddComponent(new Image { PictureName = "somOn" });
        node.AddComponent<ButtonGeneric>();
        node.AddComponent(new ButtonSpriteSwitch { spriteNameOn = "somOn", spriteNameOff = "somOff" });
        node.AddComponent<ButtonSpriteScale>();
        drive.Frame();

        drive.TouchDown(Centre(node));
        drive.Frames(4);
        Assert.Equal(new Vector2(0.9f, 0.9f), image.ContentScale);
        drive.TouchUp(Centre(node));
        // One frame after the lift the sound and the new picture are due, while the scale needs
        // three more to complete its four.
        drive.Frame();
        Assert.Equal(["click1"], effects.Played);
        Assert.Equal("somOff", image.PictureName);
        drive.Frames(3);
        Assert.Equal(Vector2.One, image.ContentScale);
    }

    [Fact]
    public void A_control_switched_off_while_held_comes_back_released()
    {
        var node = Root.CreateChild("Help", 0, 0, 120, 120);
        var image = node.AddComponent(new Image());
        node.AddComponent<ButtonSpriteScale>();
        drive.Frame();
        drive.TouchDown(Centre(node));
        drive.Frames(4);
        // No touch up is ever sent, so returning to full size shows that switching off dropped the
        // press.
        node.SetActive(false);
        drive.Frames(2);
        node.SetActive(true);
        drive.Frames(4);
        Assert.Equal(Vector2.One, image.ContentScale);
    }
}
