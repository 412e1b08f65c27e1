/*
 * Runs ManagerStorage and the logo animation inside a HeadlessHost loop, where components get
 * their settings from the loop and not from an explicit Init. The host is given a MatchSession,
 * through which the tests find the service. Dispose resets the shared match before it closes the
 * host.
 */
using MesaBank.Tests.Support;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.Core;

/// <summary>The service and the logo inside a running loop.</summary>
public class StorageServiceTests : IDisposable
{
    private readonly HeadlessHost host = new(loop => loop.Services.Set(new MatchSession()));

    public void Dispose()
    {
        TestMatch.Reset();
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_first_service_survives_scene_changes_and_a_later_copy_destroys_itself()
    {
        var first = host.Loop.SceneRoot.CreateChild("Services").AddComponent<ManagerStorage>();
        var copyNode = host.Loop.SceneRoot.CreateChild("Copy");
        var copy = copyNode.AddComponent<ManagerStorage>();
        // The checks follow a frame, by which time the first service must have moved under the
        // persistent root and the copy must be gone together with its node.
        host.Frame();

        Assert.Same(first, TestMatch.Session.Storage);
        Assert.Same(host.Loop.PersistentRoot, first.Node.Parent);
        Assert.True(copyNode.IsDestroyed);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Without_settings_of_its_own_the_service_uses_the_loop()
    {
        var storage = host.Loop.SceneRoot.CreateChild("Services").AddComponent<ManagerStorage>();
        storage.SetTabuleiro("app");
        Assert.Equal("app", host.Preferences.GetString("TipoTabuleiro"));
        Assert.Equal(Path.Combine(host.DataDirectory, "savedGameData.bkk"), storage.SavedGamePath);
    }

    [Fact]
    public void Without_a_service_the_rules_that_save_raise()
    {
        // No test code has added a ManagerStorage here, so reading the property must throw and not
        // return null.
        var ex = Assert.Throws<ErroException>(() => TestMatch.Storage);
        Assert.StartsWith("!!! ERRO !!! ManagerStorage - ", ex.Message);
    }

    /// <summary>
    /// Builds a tagged logo whose clips note their name when sampled at time 0, so the list holds
    /// the animations started, in order.
    /// </summary>
    private (Node logo, List<string> played) Logo()
    {
        var played = new List<string>();
        var logo = host.Loop.SceneRoot.CreateChild("Logo");
        logo.Tag = "LogoGame";
        var animator = logo.AddComponent<Animator>();
        foreach (var name in new[] { "Idle", "LogoGameEntering", "LogoGameLeaving" })
            animator.AddState(new AnimationClip(name, 1, t => { if (t == 0) played.Add(name); }));
        return (logo, played);
    }

    [Fact]
    public void The_logo_leaves_first_and_enters_once_after_two_entering_calls()
    {
        var (_, played) = Logo();

        // The logo counts as being in from the start, so a call to enter plays nothing until it
        // has left once.
        MyUtil.AnimateLogo(true);
        Assert.Empty(played);
        MyUtil.AnimateLogo(false);
        MyUtil.AnimateLogo(true);
        MyUtil.AnimateLogo(true);

        Assert.Equal(["LogoGameLeaving", "LogoGameEntering"], played);
        Assert.True(MyUtil.isLogoIn);
    }

    [Fact]
    public void Without_a_logo_nothing_happens()
    {
        // With no logo in the scene the call must neither throw nor change the flag, or a logo
        // shown later would be thought to be out.
        MyUtil.AnimateLogo(false);
        Assert.True(MyUtil.isLogoIn);
    }
}
