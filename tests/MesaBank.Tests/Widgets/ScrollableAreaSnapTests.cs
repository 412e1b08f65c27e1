/*
 * Checks ScrollableAreaSnap, which shows a row of page dots and fills the one whose page position
 * is nearest to the content. Make puts the content and the dots on separate nodes and runs a
 * frame; a test then moves the content by hand, runs another frame and reads indexMostNear and the
 * dot pictures. Page positions are in world units, while a node's X is in pixels, hence the
 * conversions.
 */
using MesaBank.Engine;
using MesaBank.Widgets;

namespace MesaBank.Tests.Widgets;

public sealed class ScrollableAreaSnapTests : IDisposable
{
    private readonly HeadlessHost host = new(_ => { });
    private readonly Driver drive;

    public ScrollableAreaSnapTests() => drive = new Driver(host);

    public void Dispose() => host.Dispose();

    private (ScrollableAreaSnap snap, Node content) Make(params float[] positions)
    {
        var root = host.Loop.SceneRoot;
        var content = root.CreateChild("Pages", 0, 0, 720, 600);
        var row = root.CreateChild("Dots", 40, -400);
        var snap = row.AddComponent(new ScrollableAreaSnap { content = content, positions = positions.ToList() });
        drive.Frame();
        return (snap, content);
    }

    /// <summary>
    /// Keeps the order of Dots, which is also the order of the positions, so an index here is a
    /// page index.
    /// </summary>
    private static string[] Shown(ScrollableAreaSnap snap) => snap.Dots.Select(d => d.PictureName!).ToArray();

    /// <summary>
    /// Dot i of n stands at 0.3 * (i - (n - 1) / 2) units: with four dots the first is at -1.5 *
    /// 0.3 = -0.45, and with one it is at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f }, new[] { 0f })]
    [InlineData(new[] { 0f, -6f }, new[] { -0.15f, 0.15f })]
    [InlineData(new[] { 0f, -6f, -12f }, new[] { -0.3f, 0f, 0.3f })]
    [InlineData(new[] { 0f, -6f, -12f, -18f }, new[] { -0.45f, -0.15f, 0.15f, 0.45f })]
    public void The_dots_are_a_row_centred_on_their_node_a_third_of_a_unit_apart_with_the_first_filled(float[] positions, float[] dotX)
    {
        var (snap, _) = Make(positions);
        Assert.Equal(dotX.Length, snap.Dots.Count);
        for (int i = 0; i < dotX.Length; i++)
        {
            Assert.Equal(dotX[i], World.ToUnits(snap.Dots[i].Node.X), 1e-5f);
            Assert.Equal(0f, snap.Dots[i].Node.Y);
            Assert.Equal(snap.Node, snap.Dots[i].Node.Parent);
        }
        Assert.Equal(ScrollableAreaSnap.NAME_DOT_FILLED, Shown(snap)[0]);
        Assert.All(Shown(snap).Skip(1), n => Assert.Equal(ScrollableAreaSnap.NAME_DOT_EMPTY, n));
    }

    /// <summary>
    /// The nearest position wins whatever the direction. At -9.01 page 2 is 2.99 units away and
    /// page 1 is 3.01, so dot 2 is filled; beyond the first or last page the end dot stays filled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-2.9f, 0)]
    [InlineData(-3f, 0)]      // halfway: the lower index wins
    [InlineData(-3.1f, 1)]
    [InlineData(-7f, 1)]
    [InlineData(-9.01f, 2)]
    [InlineData(-40f, 2)]
    [InlineData(5f, 0)]
    public void The_dot_of_the_page_nearest_the_content_is_the_one_filled(float contentX, int filled)
    {
        var (snap, content) = Make(0, -6, -12);
        content.X = World.ToPixels(contentX);
        drive.Frame();
        Assert.Equal(filled, snap.indexMostNear);
        var expected = Enumerable.Range(0, 3).Select(i => i == filled ? ScrollableAreaSnap.NAME_DOT_FILLED : ScrollableAreaSnap.NAME_DOT_EMPTY);
        Assert.Equal(expected, Shown(snap));
    }

    [Fact]
    public void It_follows_the_content_back_and_forth_and_never_moves_it()
    {
        var (snap, content) = Make(0, -6, -12);
        // Goes forward and then back, so the index must be worked out afresh from the position and
        // not only ever grow. At -5 page 1 is 1 unit away and page 0 is 5.
        foreach (var (x, filled) in new[] { (-6f, 1), (-12f, 2), (-5f, 1), (0f, 0) })
        {
            content.X = World.ToPixels(x);
            drive.Frame();
            Assert.Equal(filled, snap.indexMostNear);
            // Exact equality shows that the dots only read the content's position.
            Assert.Equal(World.ToPixels(x), content.X);
        }
    }

    [Fact]
    public void Both_dot_pictures_are_in_the_library()
    {
        Make(0, -6);
        Assert.True(Pictures.Has(ScrollableAreaSnap.NAME_DOT_FILLED));
        Assert.True(Pictures.Has(ScrollableAreaSnap.NAME_DOT_EMPTY));
        // Ties the constants to the literal picture names, so changing one of them fails here.
        Assert.Equal("IconPageFilled", ScrollableAreaSnap.NAME_DOT_FILLED);
        Assert.Equal("IconPageEmpty", ScrollableAreaSnap.NAME_DOT_EMPTY);
    }
}
