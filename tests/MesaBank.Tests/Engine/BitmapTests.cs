using System.Numerics;
using MesaBank.Engine;

namespace MesaBank.Tests.Engine;

/// <summary>The picture's line rasteriser: coverage, joins, edges and coordinates no caller should send.</summary>
public class BitmapTests
{
    private static readonly Color4 Red = new(1, 0, 0);

    private static int Alpha(Bitmap b, int x, int y) => b.At(x, y).a;

    [Fact]
    public void A_segment_is_solid_in_its_core_and_fades_over_one_pixel_at_its_sides_and_ends()
    {
        var b = new Bitmap(60, 20);
        // Four pixels thick on y = 10.3: solid where a pixel's centre is within 1.5 of it, fading to nothing at 2.5.
        b.Segment(new Vector2(10.25f, 10.3f), new Vector2(49.75f, 10.3f), 4);
        b.EndLine(Red);
        Assert.Equal(new[] { 0, 0, 178, 255, 255, 255, 77, 0 }, Enumerable.Range(6, 8).Select(y => Alpha(b, 30, y)));
        // Premultiplied: the red of a faded pixel is its alpha, green and blue nothing.
        Assert.Equal((77, 0, 0, 77), ((int)b.At(30, 12).r, (int)b.At(30, 12).g, (int)b.At(30, 12).b, (int)b.At(30, 12).a));
        // Square ends with the same fade: an end a quarter pixel into a pixel covers three quarters of it.
        Assert.Equal(new[] { 0, 191, 255 }, new[] { Alpha(b, 9, 10), Alpha(b, 10, 10), Alpha(b, 11, 10) });
        Assert.Equal(new[] { 255, 191, 0 }, new[] { Alpha(b, 48, 10), Alpha(b, 49, 10), Alpha(b, 50, 10) });
    }

    [Fact]
    public void A_join_or_an_overlap_within_one_line_is_no_darker_than_the_line()
    {
        var half = new Color4(0, 0, 1, 0.5f);
        var line = new Bitmap(60, 60);
        line.Segment(new Vector2(5, 30), new Vector2(30, 30), 5);
        line.Segment(new Vector2(30, 30), new Vector2(50, 10), 5);
        line.Segment(new Vector2(20, 20), new Vector2(20, 40), 5);
        line.EndLine(half);
        int core = Alpha(line, 10, 30);
        Assert.Equal(128, core);
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 60; x++)
                Assert.True(Alpha(line, x, y) <= core, $"({x}, {y}) is {Alpha(line, x, y)}");
        // Two lines do lay one over the other.
        var two = new Bitmap(60, 60);
        two.Segment(new Vector2(5, 30), new Vector2(30, 30), 5);
        two.EndLine(half);
        two.Segment(new Vector2(20, 20), new Vector2(20, 40), 5);
        two.EndLine(half);
        Assert.Equal(192, Alpha(two, 20, 30));
    }

    [Fact]
    public void Lines_gathered_side_by_side_make_the_pixels_of_lines_drawn_one_after_another()
    {
        var colors = new[] { new Color4(1, 0, 0, 0.8f), new Color4(0, 0.5f, 1), new Color4(0.2f, 0.9f, 0.1f, 0.6f) };
        void Gather(int n, Action<Vector2, Vector2> segment)
        {
            for (int k = 0; k < 40; k++) segment(new Vector2(k * 2, 10 + n * 7 + k % 5 * 3), new Vector2(k * 2 + 2, 10 + n * 7 + (k + 1) % 5 * 3));
        }
        var oneByOne = new Bitmap(90, 50);
        for (int n = 0; n < colors.Length; n++)
        {
            Gather(n, (a, b) => oneByOne.Segment(a, b, 3));
            oneByOne.EndLine(colors[n]);
        }
        foreach (bool sideBySide in new[] { false, true })
        {
            var together = new Bitmap(90, 50);
            together.Lines(colors.Length, (n, c) => Gather(n, (a, b) => c.Segment(a, b, 3)), n => colors[n], sideBySide);
            Assert.True(oneByOne.Pixels.SequenceEqual(together.Pixels), sideBySide ? "side by side" : "in turn");
        }
    }

    [Fact]
    public void A_segment_past_the_edges_is_clipped_to_them()
    {
        var b = new Bitmap(40, 30);
        // Across the whole picture and beyond it on both sides, and one that lies wholly outside.
        b.Segment(new Vector2(-100, 15), new Vector2(140, 15), 6);
        b.Segment(new Vector2(-50, -50), new Vector2(100, -40), 6);
        b.EndLine(Red);
        Assert.Equal(255, Alpha(b, 0, 15));
        Assert.Equal(255, Alpha(b, 39, 15));
        Assert.Equal(0, Alpha(b, 20, 0));
        Assert.Equal(0, Alpha(b, 20, 29));
        Assert.Equal(40 * 30 * 4, b.Pixels.Length);
    }

    public static TheoryData<float, float, float, float, float> NoCaller =>
        new()
        {
            { 20, 20, 20, 20, 4 },                                   // no length
            { float.NaN, 10, 30, 10, 4 },
            { 10, 10, float.PositiveInfinity, 10, 4 },
            { -3e38f, -3e38f, 3e38f, 3e38f, 4 },                      // across, from far off
            { 1e30f, 5, 2e30f, 5, 4 },                                // far off, wholly outside
            { 0, 0, 39, 29, 0 },
            { 0, 0, 39, 29, -2 },
            { 0, 0, 39, 29, float.NaN },
            { 0, 0, 39, 29, 1e9f },                                   // thicker than the picture
        };

    [Theory]
    [MemberData(nameof(NoCaller))]
    public void Coordinates_no_caller_should_send_neither_throw_nor_reach_outside_the_picture(float ax, float ay, float bx, float by, float thickness)
    {
        var b = new Bitmap(40, 30);
        b.Segment(new Vector2(ax, ay), new Vector2(bx, by), thickness);
        b.EndLine(Red);
        // What was drawn stays what a line may be: red, its alpha at most full, nothing else touched.
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 40; x++)
            {
                var (r, g, bl, a) = b.At(x, y);
                Assert.True(r == a && g == 0 && bl == 0, $"({x}, {y})");
            }
        Assert.Equal(40 * 30 * 4, b.Pixels.Length);
    }

    [Fact]
    public void A_size_out_of_bounds_is_held_within_them_and_each_change_moves_the_version()
    {
        var b = new Bitmap(-5, 100_000);
        Assert.Equal((0, Bitmap.MaxSide), (b.Width, b.Height));
        // A picture of no pixels takes lines without drawing them.
        b.Segment(Vector2.Zero, new Vector2(10, 10), 3);
        b.EndLine(Red);
        int v = b.Version;
        b.Reset(10, 10);
        Assert.True(b.Version > v);
        v = b.Version;
        b.Segment(new Vector2(0, 5), new Vector2(10, 5), 2);
        b.EndLine(Red);
        Assert.True(b.Version > v);
        // Made again smaller, nothing of the larger picture is left in it.
        b.Reset(4, 4);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(0, Alpha(b, i % 4, i / 4)));
    }
}
