/*
 * Checks text drawn upside down by running one headless frame and reading the line and circle
 * commands the renderer recorded. Draw puts the text at the middle of the screen, at (360, 640),
 * and Points reduces each command to the coordinates the bounds test compares. In these commands y
 * grows downwards, so a larger y lies lower on the screen.
 */
using System.Numerics;
using MesaBank.Auction;
using MesaBank.Engine;

namespace MesaBank.Tests.Auction;

/// <summary>The price turned for the far side of the table, drawn with its own strokes.</summary>
public class UpsideDownTextTests
{
    private static List<DrawCommand> Draw(string text, Vector2 size)
    {
        using var host = new HeadlessHost(loop =>
        {
            loop.SceneRoot.CreateChild("Price", 0, 0, size.X, size.Y).AddComponent(new UpsideDownText { Text = text, FontSize = 62 });
        });
        host.Frame();
        return host.Renderer.Commands.ToList();
    }

    /// <summary>
    /// A line keeps its start in X and Y and the signed offset to its end in W and H, so both ends
    /// are checked; other kinds are judged by their centre.
    /// </summary>
    private static IEnumerable<Vector2> Points(DrawCommand c) => c.Kind switch
    {
        DrawKind.Line => new[] { new Vector2(c.Rect.X, c.Rect.Y), new Vector2(c.Rect.X + c.Rect.W, c.Rect.Y + c.Rect.H) },
        _ => new[] { c.Rect.Center },
    };

    [Theory]
    [InlineData('P'), InlineData('r'), InlineData('e'), InlineData('ç'), InlineData('o'), InlineData(':'), InlineData('$'), InlineData('.')]
    [InlineData('0'), InlineData('1'), InlineData('2'), InlineData('3'), InlineData('4'), InlineData('5'), InlineData('6'), InlineData('7'), InlineData('8'), InlineData('9')]
    public void Every_character_of_a_price_has_strokes(char ch)
    {
        Assert.NotEmpty(Draw(ch.ToString(), new Vector2(200, 100)));
    }

    [Theory]
    [InlineData("Preço:\n$200.000")]
    [InlineData("Preço:\n$800.000")]
    [InlineData("$1.000.000")]
    public void A_price_stays_inside_its_rectangle(string text)
    {
        var commands = Draw(text, new Vector2(600, 150));
        var rect = RectF.FromCenter(new Vector2(360, 640), new Vector2(600, 150));
        // The negative inset widens the rectangle by 8 on each side, which leaves that much
        // tolerance for strokes at the edge.
        Assert.All(commands.SelectMany(Points), p => Assert.True(rect.Inset(-8).Contains(p), $"{p} outside {rect}"));
    }

    [Fact]
    public void The_text_is_turned_half_a_circle()
    {
        // The bar of a 7 is its top: turned, it lies below the centre.
        var bar = Draw("7", new Vector2(200, 100)).Where(c => c.Kind == DrawKind.Line).OrderByDescending(c => MathF.Abs(c.Rect.W)).First();
        Assert.True(MathF.Abs(bar.Rect.H) < 0.01f);
        Assert.True(bar.Rect.Y > 640);
        // The first line of two comes out below the second.
        var two = Draw("1\n.", new Vector2(200, 200));
        // The full stop is the widest circle; being on the second line, it must end up with the
        // smaller y.
        var dot = two.Where(c => c.Kind == DrawKind.Circle).OrderByDescending(c => c.Rect.W).First();
        var one = two.Where(c => c.Kind == DrawKind.Line).Select(c => c.Rect.Y).Average();
        Assert.True(dot.Rect.Center.Y < one);
    }
}
