using MesaBank.Desktop;

namespace MesaBank.Tests.Desktop;

/// <summary>The atlas's packer: room freed comes back, to a rectangle that fits it or as a shelf's end and height.</summary>
public sealed class ShelfPackerTests
{
    [Fact]
    public void Freed_room_is_placed_again_and_a_full_area_refuses_until_cleared()
    {
        var p = new ShelfPacker(100, 100);
        Assert.True(p.TryPlace(40, 60, out var a));
        Assert.True(p.TryPlace(40, 60, out var b));
        Assert.Equal((0, 0, 40, 0), (a.X, a.Y, b.X, b.Y));
        // No room beside them (20 pixels) nor below (40): a taller one does not fit, a short one goes below.
        Assert.False(p.TryPlace(30, 50, out _));
        Assert.True(p.TryPlace(30, 40, out var c));
        Assert.Equal((0, 60), (c.X, c.Y));

        // The first freed: one of its size takes its place; the last of a shelf freed gives the shelf's end back.
        p.Free(a);
        Assert.True(p.TryPlace(38, 58, out var again));
        Assert.Equal((0, 0), (again.X, again.Y));
        p.Free(b);
        Assert.True(p.TryPlace(60, 60, out var wide));
        Assert.Equal((40, 0), (wide.X, wide.Y));

        // Everything freed, the last shelf's height comes back too: a rectangle of the whole area fits.
        foreach (var s in new[] { again, wide, c }) p.Free(s);
        Assert.Equal(0, p.Used);
        Assert.True(p.TryPlace(100, 100, out _));
        Assert.False(p.TryPlace(1, 1, out _));
        p.Clear();
        Assert.True(p.TryPlace(100, 100, out _));
    }

    [Fact]
    public void The_last_shelf_grows_taller_when_there_is_no_room_below_it()
    {
        var p = new ShelfPacker(100, 100);
        Assert.True(p.TryPlace(40, 70, out _));
        Assert.True(p.TryPlace(40, 95, out var tall));
        Assert.Equal((40, 0, 95), (tall.X, tall.Y, tall.H));
        Assert.False(p.TryPlace(10, 101, out _));
    }
}
