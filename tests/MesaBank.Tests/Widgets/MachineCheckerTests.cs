/*
 * Checks MachineChecker alone, with bare panels and a stand-alone logo in place of the game
 * screen. Each test places panels, lets game time pass with Settle, then reads MyUtil.isLogoIn and
 * the logo's current animation. That flag is static, so the constructor sets it before each test
 * and Dispose restores it afterwards.
 */
using System.Numerics;
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class MachineCheckerTests : IDisposable
{
    private readonly HeadlessHost host = new(_ => { });
    private readonly Driver drive;
    private readonly Animator logo;

    public MachineCheckerTests()
    {
        drive = new Driver(host);
        MyUtil.isLogoIn = true;
        // The tag matters as well as the name: the game's own logo is looked up by it.
        var n = host.Loop.SceneRoot.CreateChild("LogoGame", 0, 580, 380, 96);
        n.Tag = "LogoGame";
        logo = n.AddComponent(new Animator());
        // The clips move nothing; they exist so that the state last played can be read by name.
        foreach (var name in new[] { "LogoGameIdle", "LogoGameEntering", "LogoGameLeaving" })
            logo.AddState(new AnimationClip(name, 0.4f, _ => { }));
        logo.Play("LogoGameIdle");
    }

    public void Dispose()
    {
        MyUtil.isLogoIn = true;
        host.Dispose();
    }

    /// <summary>
    /// Takes the position in world units and converts it to the pixels that nodes use.
    /// </summary>
    private Node Panel(string name, float x, float y)
    {
        var n = host.Loop.SceneRoot.CreateChild(name, World.ToPixels(x), World.ToPixels(y));
        n.AddComponent<MachineChecker>();
        return n;
    }

    /// <summary>
    /// Two intervals, so at least one look falls inside the wait wherever the timer stands.
    /// </summary>
    private void Settle() => drive.Seconds(MachineChecker.CHECK_SECONDS * 2);

    /// <summary>
    /// In view means less than 5 units to either side and above 0: 4.99 sends the logo away and 5
    /// does not, and a height of exactly 0 does not either.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(4.99f, 0.01f, false)]
    [InlineData(-4.99f, 6f, false)]
    [InlineData(5f, 1f, true)]
    [InlineData(-5f, 1f, true)]
    [InlineData(7.2f, 1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -1f, true)]
    public void A_single_panel_sends_the_logo_away_only_while_it_stands_in_view_above_the_centre(float x, float y, bool logoIn)
    {
        // Start from the opposite state, so that every answer shows as a played animation.
        MyUtil.isLogoIn = !logoIn;
        Panel("Machine", x, y);
        Settle();
        Assert.Equal(logoIn, MyUtil.isLogoIn);
        Assert.Equal(logoIn ? "LogoGameEntering" : "LogoGameLeaving", logo.CurrentState);
    }

    [Fact]
    public void Of_two_panels_only_the_one_nearest_the_centre_line_decides()
    {
        Panel("Machine1", -7.2f, 1);
        var near = Panel("Machine2", 0, 1);
        Settle();
        Assert.False(MyUtil.isLogoIn);
        Assert.Equal("LogoGameLeaving", logo.CurrentState);

        // The strip slides on: now the other one is nearer and out of view, so the logo comes back.
        near.X = World.ToPixels(7.2f);
        // The panels now stand 7.2, 7.2 and 9 units from the centre line, all beyond 5, so
        // whichever is taken as nearest brings the logo back.
        Panel("Machine3", -9f, 1);
        Settle();
        Assert.True(MyUtil.isLogoIn);
        Assert.Equal("LogoGameEntering", logo.CurrentState);
    }

    [Fact]
    public void A_farther_panel_in_view_is_not_heard()
    {
        var far = Panel("Far", 4, 1).GetComponent<MachineChecker>()!;
        Panel("Near", 0, -1);
        Settle();
        // Called directly on the far panel, which at 4 units would send the logo away if it were
        // alone. The nearer one is below the centre and the logo is already in, so no animation is
        // played.
        far.Check();
        Assert.True(MyUtil.isLogoIn);
        Assert.Equal("LogoGameIdle", logo.CurrentState);
    }

    [Fact]
    public void It_looks_again_every_three_tenths_of_a_second_of_game_time_for_as_long_as_it_lives()
    {
        var panel = Panel("Machine", 7.2f, 1);
        Settle();
        Assert.True(MyUtil.isLogoIn);
        panel.X = 0;
        drive.Seconds(MachineChecker.CHECK_SECONDS + 0.02f);
        Assert.False(MyUtil.isLogoIn);

        panel.Destroy();
        drive.Frame();
        var gone = Panel("Other", 7.2f, 1);
        // An active panel out of view would bring the logo back; the flag staying false shows that
        // an inactive one does not look.
        gone.SetActive(false);
        Settle();
        Assert.False(MyUtil.isLogoIn);
    }

    [Fact]
    public void Without_a_logo_the_requests_change_nothing()
    {
        logo.Node.Destroy();
        drive.Frame();
        Panel("Machine", 0, 1);
        Settle();
        // A panel in view would normally clear the flag, but with no logo to animate it keeps its
        // value.
        Assert.True(MyUtil.isLogoIn);
    }
}
