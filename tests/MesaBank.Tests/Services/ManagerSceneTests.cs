/*
 * Tests the scene service and the lifetime of services in general. The first class checks the
 * screen measurements taken at boot, scene changes by enum value, and how paused time behaves
 * across such a change. The second follows services on their loop: a duplicate removes itself, a
 * destroyed service gives up its place, and a restarted app gets its own set. Scene changes and
 * self-removal are checked after a driven frame, so keep those Frame calls before the assertions.
 */
using MesaBank.Core;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Tests.Support;

namespace MesaBank.Tests.Services;

public class ManagerSceneTests
{
    /// <summary>
    /// The world is 3.6 wide and its height follows the aspect ratio: 3.6 * 2160 / 1080 = 7.2. A
    /// dpi of 100 or 1000 is kept, while 90, 1200 or none gives 286.449. At one width the machine
    /// scale grows with the dpi up to a cap of 0.7: from 100 to 160 dpi it goes from 0.25963 to
    /// 0.41541, a factor of 1.6.
    /// </summary>
    [Theory]
    // width, height, dpi reported, expected dpi, expected worldHeight, expected machineScale
    [InlineData(720, 1280, 90f, 286.449f, 6.4f, 0.7f)]
    [InlineData(720, 1280, 1200f, 286.449f, 6.4f, 0.7f)]
    [InlineData(720, 1280, 100f, 100f, 6.4f, 0.25963f)]
    [InlineData(720, 1280, 1000f, 1000f, 6.4f, 0.7f)]
    [InlineData(1080, 1920, 480f, 480f, 6.4f, 0.7f)]
    [InlineData(720, 1280, 160f, 160f, 6.4f, 0.41541f)]
    [InlineData(1080, 2160, -1f, 286.449f, 7.2f, 0.49577f)]
    public void Measures_the_world_area_and_the_machine_scale(int w, int h, float dpi, float expectedDpi, float worldHeight, float machineScale)
    {
        // A negative dpi in the rows becomes null, a host that reports none.
        using var app = new TestApp(new HeadlessOptions { Width = w, Height = h, Dpi = dpi < 0 ? null : dpi });
        var scene = app.Get<ManagerScene>();
        Assert.Equal(3.6f, scene.worldWidth);
        Assert.Equal(worldHeight, scene.worldHeight, 4);
        Assert.Equal(expectedDpi, scene.displayDpi, 3);
        Assert.Equal(machineScale, scene.machineScale, 4);
        Assert.True(app.Host.Device.KeepAwake);
    }

    [Fact]
    public void Scenes_change_by_type_while_the_services_survive_and_time_runs_again()
    {
        using var app = new TestApp();
        var loop = app.Loop;
        int built = 0;
        loop.RegisterScene("ChooseGameMode", root => { built++; root.CreateChild("Modes"); });
        loop.RegisterScene("ChooseCardMode", root => { built++; root.CreateChild("Cards"); });
        var scene = app.Get<ManagerScene>();
        var time = app.Get<ManagerTime>();
        Assert.Equal("MainMenu", loop.CurrentSceneName);
        Assert.Equal(SceneType.MainMenu, scene.actualScene);

        // A wait started on a surviving service freezes with the clock and ends after Continue.
        bool done = false;
        time.Pause();
        // The routine is started on the time service, not on a node of the scene, so the scene
        // change below does not end it.
        time.StartRoutine(time.WaitSomeSecondsTo(2, () => done = true));
        // At 60 frames a second this is 5 seconds, well past the 2 second wait, so only the pause
        // can hold it back.
        app.Drive.Frames(300);
        Assert.False(done);
        Assert.Equal(0, loop.Time.TimeScale);

        scene.ChangeScene(SceneType.ChooseGameMode);
        app.Drive.Frame();
        // Changing scene lifts the pause by itself; nothing here calls Continue.
        Assert.False(time.isPaused);
        Assert.Equal(1, loop.Time.TimeScale);
        Assert.NotNull(loop.SceneRoot.Find("Modes"));
        app.Drive.Seconds(1);
        Assert.False(done);
        // About 2.1 seconds have now run since the pause ended, just over the 2 that were asked
        // for.
        app.Drive.Seconds(1.1f);
        Assert.True(done);

        scene.ChangeScene(SceneType.ChooseCardMode);
        app.Drive.Frame();
        // One build for each of the two changes, so no screen was built twice.
        Assert.Equal(2, built);
        Assert.NotNull(loop.SceneRoot.Find("Cards"));
        Assert.Same(scene, app.Find<ManagerScene>());
        Assert.Same(time, app.Find<ManagerTime>());
        Assert.False(scene.IsDestroyed);
    }

    [Fact]
    public void The_starting_money_screen_loads_by_its_own_scene_name_and_an_unknown_screen_is_reported()
    {
        using var app = new TestApp();
        app.Loop.RegisterScene("ChangeInitialValue", root => root.CreateChild("Money"));
        var scene = app.Get<ManagerScene>();
        // The enum value and the scene name differ here, so the name cannot be taken from the
        // value's own text.
        scene.ChangeScene(SceneType.ChangeInitial);
        app.Drive.Frame();
        Assert.Equal("ChangeInitialValue", app.Loop.CurrentSceneName);

        var ex = Assert.Throws<ErroException>(() => scene.ChangeScene(SceneType.TOTAL));
        Assert.Equal("!!! ERRO !!! ManagerScene - Scene inexistente", ex.Message);
        // The requested value is recorded before the name lookup throws, so after a failed change
        // actualScene no longer matches the scene on screen.
        Assert.Equal(SceneType.TOTAL, scene.actualScene);
        app.Drive.Frame();
        Assert.Equal("ChangeInitialValue", app.Loop.CurrentSceneName);
    }

    [Fact]
    public void A_second_copy_of_a_service_destroys_itself()
    {
        using var app = new TestApp();
        var first = app.Get<ManagerTime>();
        // This copy sits under the scene root, while the class below puts one under the persistent
        // root; the first to wake keeps the place in both cases.
        var copy = app.Loop.SceneRoot.CreateChild("Copy").AddComponent<ManagerTime>();
        app.Drive.Frame();
        Assert.Same(first, app.Find<ManagerTime>());
        Assert.True(copy.Node.IsDestroyed);
    }
}

/// <summary>Each service is its loop's: it claims its place as it wakes and leaves it as it goes.</summary>
public class ServicesOnTheLoopTests
{
    [Fact]
    public void A_second_copy_leaves_the_first_in_place_and_one_destroyed_leaves_its_loop()
    {
        using var app = new TestApp();
        var loop = app.Loop;
        var scene = app.Get<ManagerScene>();
        var time = app.Get<ManagerTime>();
        var copy = loop.PersistentRoot.CreateChild("Again").AddComponent<ManagerScene>();
        app.Drive.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.Same(scene, app.Get<ManagerScene>());

        time.Node.Destroy();
        app.Drive.Frame();
        // Find returns null for a service that is gone, and the loop's own registry must agree.
        Assert.Null(app.Find<ManagerTime>());
        Assert.Null(loop.Services.Find<ManagerTime>());
        // A scene change without the time service still changes scene.
        loop.RegisterScene("ChooseGameMode", root => root.CreateChild("Modes"));
        loop.ChangeScene(SceneType.ChooseGameMode);
        app.Drive.Frame();
        Assert.Equal("ChooseGameMode", loop.CurrentSceneName);
    }

    [Fact]
    public void A_restarted_app_has_services_of_its_own()
    {
        var first = new TestApp();
        // Taken before the restart, so that there is an instance of the first app to compare with.
        var scene = first.Get<ManagerScene>();
        using var second = first.Restart();
        Assert.NotSame(scene, second.Get<ManagerScene>());
        Assert.Same(second.Loop, second.Get<ManagerPopup>().Node.Loop);
        // The game service is absent from a freshly started app, so code running outside a match
        // must cope with not finding it.
        Assert.Null(second.Loop.Services.Find<MesaBank.Table.ManagerGame>());
    }
}
