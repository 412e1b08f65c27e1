/*
 * Checks that an anchor component moves its node to one of nine points of the visible area, over
 * displays of different shapes. Points() supplies the expected world positions in units, with the
 * visible width fixed at 7.2 units and the height following the display's proportions. One theory
 * runs Anchor in a host that has a ManagerScene; the other runs TestAnchor in a host with no
 * services. The display must be sized before the component is added, because the position is read
 * straight afterwards, with no frame run in between.
 */
using System.Numerics;
using MesaBank.Engine;
using MesaBank.Services;
using MesaBank.Setup;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class AnchorTests
{
    /// <summary>A bare host on a display, with the scene service that measured it.</summary>
    private static HeadlessHost Host(int width, int height)
    {
        return new HeadlessHost(loop => loop.PersistentRoot.CreateChild("Services").AddComponent<ManagerScene>(),
            new HeadlessOptions { Width = width, Height = height });
    }

    public static TheoryData<int, int, AnchorType, float, float> Points()
    {
        var data = new TheoryData<int, int, AnchorType, float, float>();
        // The third number is half the visible height, height / width * 3.6: 1280 / 720 * 3.6 =
        // 6.4 and 2160 / 1080 * 3.6 = 7.2.
        foreach (var (w, h, half) in new[] { (720, 1280, 6.4f), (1080, 2160, 7.2f) })
        {
            data.Add(w, h, AnchorType.TopLeft, -3.6f, half);
            data.Add(w, h, AnchorType.TopCenter, 0, half);
            data.Add(w, h, AnchorType.TopRight, 3.6f, half);
            data.Add(w, h, AnchorType.Left, -3.6f, 0);
            data.Add(w, h, AnchorType.Center, 0, 0);
            data.Add(w, h, AnchorType.Right, 3.6f, 0);
            data.Add(w, h, AnchorType.BottomLeft, -3.6f, -half);
            data.Add(w, h, AnchorType.BottomCenter, 0, -half);
            data.Add(w, h, AnchorType.BottomRight, 3.6f, -half);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void The_anchor_pins_its_node_when_created_to_its_point_of_the_visible_area(int width, int height, AnchorType type, float x, float y)
    {
        using var host = Host(width, height);
        // Under a moved and scaled parent, as inside a canvas: the point is a world point.
        var parent = host.Loop.SceneRoot.CreateChild("Canvas", 50, -30);
        parent.Scale = new Vector2(0.5f);
        var n = parent.CreateChild("Bar", 123, 456);
        n.AddComponent(new Anchor { anchorType = type });

        var at = World.ToUnits(n.WorldPosition);
        Assert.Equal(x, at.X, 1e-4f);
        Assert.Equal(y, at.Y, 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void The_test_anchor_measures_the_display_itself_and_lands_on_the_same_points(int width, int height, AnchorType type, float x, float y)
    {
        // The setup callback adds nothing, so there is no ManagerScene here to take measurements
        // from.
        using var host = new HeadlessHost(_ => { }, new HeadlessOptions { Width = width, Height = height });
        var n = host.Loop.SceneRoot.CreateChild("Probe", -77, 12);
        var probe = n.AddComponent(new TestAnchor { anchorType = type });

        Assert.True(host.Device.KeepAwake);
        Assert.Equal(3.6f, probe.worldWidth);
        // Both sizes are halves, measured from the centre: 720 by 1280 gives 3.6 and 6.4.
        Assert.Equal(height / (float)width * 3.6f, probe.worldHeight, 1e-5f);
        var at = World.ToUnits(n.WorldPosition);
        Assert.Equal(x, at.X, 1e-4f);
        Assert.Equal(y, at.Y, 1e-4f);
    }

    [Fact]
    public void A_corner_anchor_follows_the_display_not_a_fixed_layout()
    {
        using var host = Host(1080, 1920);
        var n = host.Loop.SceneRoot.CreateChild("Corner");
        n.AddComponent(new Anchor { anchorType = AnchorType.BottomRight });
        // In pixels with y upwards: 3.6 units are 360, and 1920 / 1080 * 3.6 = 6.4 units are 640
        // below the centre.
        Assert.Equal(new Vector2(360, -640), n.WorldPosition);
        Assert.Equal(host.Loop.ReferenceHeight / 2, -n.WorldPosition.Y, 1e-3f);
    }

    [Theory]
    [InlineData(AnchorType.TOTAL)]
    [InlineData((AnchorType)(-1))]
    [InlineData((AnchorType)42)]
    public void A_type_outside_the_table_is_reported_and_the_node_stays_where_it_was(AnchorType type)
    {
        using var host = Host(720, 1280);
        var a = host.Loop.SceneRoot.CreateChild("A", 10, 20);
        a.AddComponent(new Anchor { anchorType = type });
        var b = host.Loop.SceneRoot.CreateChild("B", 30, 40);
        b.AddComponent(new TestAnchor { anchorType = type });

        Assert.Equal(new Vector2(10, 20), a.Position);
        Assert.Equal(new Vector2(30, 40), b.Position);
        // One line from each of the two components, both with the same text; a component that
        // skipped its report would leave the count at 1.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("!!! ERRO !!! Anchor - Tipo de âncora inexistente")));
    }
}
