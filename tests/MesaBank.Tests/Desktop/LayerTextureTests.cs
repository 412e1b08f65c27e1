using System.Numerics;
using MesaBank.Desktop;
using MesaBank.Engine;
using SDL;
using static SDL.SDL3;

namespace MesaBank.Tests.Desktop;

/// <summary>
/// The window renderer's layers, on SDL's software renderer drawing into a surface (no display needed): a layer
/// drawn from its slot of the atlas looks as drawn straight, a move does not draw it again, a change does, the
/// slots do not pile up, and layers that overflow the atlas, or are larger than it, still show.
/// </summary>
public sealed unsafe class LayerTextureTests : IDisposable
{
    private const int W = 240, H = 200;
    private readonly SDL_Surface* surface;
    private readonly SDL_Renderer* sdl;
    private readonly SdlRenderer renderer;

    public LayerTextureTests()
    {
        surface = SDL_CreateSurface(W, H, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888);
        Assert.True(surface != null, SDL_GetError());
        sdl = SDL_CreateSoftwareRenderer(surface);
        Assert.True(sdl != null, SDL_GetError());
        SDL_SetRenderDrawBlendMode(sdl, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // The atlas's own cases: a layer goes into it on its first frame (the rule for a first frame has its own test).
        renderer = new SdlRenderer(sdl, FontFiles.Find(), new MemoryLog()) { Scale = 0.75f, Bounds = new RectF(0, 0, W, H), StraightAtFirst = false };
    }

    public void Dispose()
    {
        if (straightRenderer is { IsValueCreated: true }) straightRenderer.Value.Dispose();
        renderer.Dispose();
        SDL_DestroyRenderer(sdl);
        SDL_DestroySurface(surface);
    }

    /// <summary>A panel of the shapes the screens use, clipped inside, with a label; <paramref name="at"/> is its corner.</summary>
    private static void Panel(IRenderer r, Vector2 at, Color4 tile)
    {
        r.FillRoundedRect(new RectF(at.X, at.Y, 150, 110), 18, Color4.FromBytes(30, 60, 90, 230));
        r.StrokeRoundedRect(new RectF(at.X + 8, at.Y + 8, 134, 94), 12, 3, Color4.FromBytes(240, 200, 80));
        r.PushClip(new RectF(at.X + 10, at.Y + 10, 60, 60));
        r.FillCircle(at + new Vector2(60, 60), 30, tile);
        r.PopClip();
        r.Line(at + new Vector2(80, 20), at + new Vector2(140, 90), 4, Color4.White.WithAlpha(0.6f));
        r.FillTriangle(at + new Vector2(90, 90), at + new Vector2(120, 60), at + new Vector2(140, 100), tile);
        r.DrawText("Ação 1.250", at + new Vector2(20, 80), 22, true, Color4.White);
    }

    private byte[] Frame(Action<IRenderer> draw, bool layered, Node node, Vector2 at, Color4 tile, RectF? clip = null)
    {
        SDL_SetRenderDrawColor(sdl, 20, 110, 70, 255);
        SDL_RenderClear(sdl);
        renderer.Offset = new Vector2(3, 2);
        renderer.BeginFrame();
        if (clip is { } c) renderer.PushClip(c);
        draw(renderer);
        var layer = layered ? renderer.BeginLayer(node, new RectF(at.X, at.Y, 150, 110)) : renderer;
        Panel(layer, at, tile);
        if (picture != null) layer.DrawBitmap(picture, new RectF(at.X + 10, at.Y + 10, picture.Width / 0.75f, picture.Height / 0.75f));
        if (layered) renderer.EndLayer();
        if (clip != null) renderer.PopClip();
        renderer.EndFrame();
        SDL_RenderPresent(sdl);
        var bytes = new byte[W * H * 4];
        var span = new Span<byte>((void*)surface->pixels, surface->pitch * H);
        for (int y = 0; y < H; y++) span.Slice(y * surface->pitch, W * 4).CopyTo(bytes.AsSpan(y * W * 4));
        return bytes;
    }

    private Bitmap? picture;

    [Fact]
    public void A_picture_inside_a_layer_shows_and_a_new_version_of_it_draws_the_layer_again()
    {
        picture = new Bitmap(60, 40);
        picture.Segment(new Vector2(2, 2), new Vector2(58, 38), 4);
        picture.EndLine(Color4.FromBytes(250, 250, 40));
        var node = new Node("Chart");
        var at = new Vector2(20, 30);
        var tile = Color4.FromBytes(90, 200, 120);
        AssertClose(Frame(Behind, false, node, at, tile), Frame(Behind, true, node, at, tile), "with the picture");
        Frame(Behind, true, node, at + new Vector2(9, 4), tile);
        Assert.Equal(1, renderer.LayerRedraws);

        picture.Segment(new Vector2(2, 38), new Vector2(58, 2), 4);
        picture.EndLine(Color4.FromBytes(40, 40, 250));
        // The frame of the change is drawn straight, the next one from the layer drawn again.
        Frame(Behind, true, node, at, tile);
        var changed = Frame(Behind, true, node, at, tile);
        Assert.Equal(2, renderer.LayerRedraws);
        AssertClose(Frame(Behind, false, node, at, tile), changed, "after the picture changed");
    }

    [Fact]
    public void A_layer_shown_once_is_drawn_straight_and_goes_into_the_atlas_when_drawn_again()
    {
        renderer.StraightAtFirst = true;
        var node = new Node("Menu");
        var at = new Vector2(20, 30);
        var tile = Color4.FromBytes(90, 200, 120);
        var straight = Frame(Behind, false, node, at, tile);
        AssertClose(straight, Frame(Behind, true, node, at, tile), "first frame");
        Assert.Equal((0L, 0, (0, 0)), (renderer.LayerRedraws, renderer.LayersHeld, renderer.AtlasSize));
        AssertClose(straight, Frame(Behind, true, node, at, tile), "second frame");
        Assert.Equal((1L, 1), (renderer.LayerRedraws, renderer.LayersHeld));
        AssertClose(straight, Frame(Behind, true, node, at, tile), "third frame");
        Assert.Equal((1L, 1L), (renderer.LayerRedraws, renderer.LayerReuses));
    }

    private static void Behind(IRenderer r) => r.FillRect(new RectF(0, 0, 200, 90), Color4.FromBytes(200, 80, 60));

    private static void AssertClose(byte[] expected, byte[] actual, string what)
    {
        int worst = 0, at = -1;
        for (int i = 0; i < expected.Length; i++)
        {
            int d = Math.Abs(expected[i] - actual[i]);
            if (d > worst) { worst = d; at = i; }
        }
        Assert.True(worst <= 2, $"{what}: a channel differs by {worst} at pixel {at / 4 % W}, {at / 4 / W}");
    }

    [Theory]
    [InlineData(20f, 30f)]
    [InlineData(20.4f, 30.7f)]
    // The label's letters land on half pixels, which round to even: in the texture as in the window.
    [InlineData(22f, 30f)]
    [InlineData(24.67f, 31.33f)]
    public void A_layer_at_rest_looks_as_drawn_straight_and_a_move_only_places_its_texture(float x, float y)
    {
        var node = new Node("Panel");
        var tile = Color4.FromBytes(90, 200, 120);
        var clip = new RectF(5, 5, 220, 200);
        var at = new Vector2(x, y);
        var straight = Frame(Behind, false, node, at, tile, clip);
        AssertClose(straight, Frame(Behind, true, node, at, tile, clip), "first frame");
        Assert.Equal(1, renderer.LayerRedraws);

        // Moving: the same texture, placed; the clip around the layer still cuts it.
        for (int i = 1; i <= 5; i++) Frame(Behind, true, node, at + new Vector2(11.3f * i, 7.1f * i), tile, clip);
        Assert.Equal(1, renderer.LayerRedraws);
        Assert.Equal(5, renderer.LayerReuses);

        // Back where it was and at rest there: the picture drawn straight.
        var end = at + new Vector2(1.5f, 0.25f);
        var layered = Frame(Behind, true, node, end, tile, clip);
        if (renderer.NeedsRedraw) layered = Frame(Behind, true, node, end, tile, clip);
        Assert.False(renderer.NeedsRedraw);
        AssertClose(Frame(Behind, false, node, end, tile, clip), layered, "at rest after the move");
        long drawn = renderer.LayerRedraws;

        // A change of its content draws it again, and it shows.
        var other = Color4.FromBytes(220, 60, 200);
        var changed = Frame(Behind, true, node, end, other, clip);
        Assert.Equal(drawn + 1, renderer.LayerRedraws);
        AssertClose(Frame(Behind, false, node, end, other, clip), changed, "after a change");
    }

    [Fact]
    public void Content_changing_frame_after_frame_is_drawn_straight_until_it_holds()
    {
        var node = new Node("Pulse");
        for (int i = 0; i < 10; i++) Frame(Behind, true, node, new Vector2(20, 30), Color4.FromBytes(90, (byte)(100 + 10 * i), 120));
        // The first frame and none of the nine that changed.
        Assert.Equal(1, renderer.LayerRedraws);
        Frame(Behind, true, node, new Vector2(20, 30), Color4.FromBytes(90, 190, 120));
        Assert.Equal(2, renderer.LayerRedraws);
    }

    [Fact]
    public void Textures_of_layers_gone_or_long_undrawn_are_freed()
    {
        var kept = new Node("Kept");
        for (int i = 0; i < 400; i++)
        {
            // A new screen's panel every frame (the old one gone or only forgotten), beside one that stays.
            var panel = new Node("Panel" + i);
            SDL_RenderClear(sdl);
            renderer.BeginFrame();
            var layer = renderer.BeginLayer(kept, new RectF(0, 0, 10, 10));
            Panel(layer, new Vector2(0, 0), Color4.White);
            renderer.EndLayer();
            layer = renderer.BeginLayer(panel, new RectF(40, 40, 150, 110));
            Panel(layer, new Vector2(40 + i % 7, 40), Color4.White);
            renderer.EndLayer();
            renderer.EndFrame();
            if (i % 2 == 0) panel.Destroy();
            Assert.True(renderer.LayersHeld <= 70, $"{renderer.LayersHeld} layers held after {i + 1} frames");
        }
        // The one that stays was drawn once.
        Assert.Equal(401, renderer.LayerRedraws);
    }

    /// <summary>One frame of several layers (or, through <see cref="plain"/>, the same drawn straight); the window's pixels.</summary>
    private byte[] Layers(IEnumerable<(Node Node, Action<IRenderer> Draw)> parts, bool layered = true, Vector2 origin = default)
    {
        var r = layered ? renderer : plain.Value;
        SDL_SetRenderDrawColor(sdl, 20, 110, 70, 255);
        SDL_RenderClear(sdl);
        r.Offset = Vector2.Zero;
        r.BeginFrame();
        Behind(r);
        foreach (var (node, draw) in parts)
        {
            var layer = r.BeginLayer(node, new RectF(origin.X, origin.Y, 10, 10));
            draw(layer);
            r.EndLayer();
        }
        r.EndFrame();
        SDL_RenderPresent(sdl);
        var bytes = new byte[W * H * 4];
        var span = new Span<byte>((void*)surface->pixels, surface->pitch * H);
        for (int y = 0; y < H; y++) span.Slice(y * surface->pitch, W * 4).CopyTo(bytes.AsSpan(y * W * 4));
        return bytes;
    }

    // The straight picture from a renderer of its own, so that the layered one's frames follow one another.
    private Lazy<SdlRenderer> plain => straightRenderer ??= new(() => new SdlRenderer(sdl, FontFiles.Find(), new MemoryLog()) { Scale = 0.75f, Bounds = new RectF(0, 0, W, H), Layers = false });
    private Lazy<SdlRenderer>? straightRenderer;

    private void AssertLayersLookStraight(List<(Node, Action<IRenderer>)> parts, string what) =>
        AssertClose(Layers(parts, layered: false), Layers(parts), what);

    /// <summary>Panels of the test's shape, on a grid inside the window.</summary>
    private static List<(Node, Action<IRenderer>)> Grid(string name, int count) =>
        Enumerable.Range(0, count).Select(i => (new Node(name + i), (Action<IRenderer>)(r =>
            Panel(r, new Vector2(4 + i % 3 * 80, 4 + i / 3 % 3 * 74), Color4.FromBytes((byte)(40 + 37 * i % 200), (byte)(90 + 53 * i % 150), 120))))).ToList();

    private static (Node, Action<IRenderer>) Thin(int i) =>
        (new Node("Thin" + i), r => r.FillRoundedRect(new RectF(4 + i % 8 * 40, 4 + i / 8 * 10, 30, 100), 6, Color4.FromBytes(200, 200, 40)));

    [Theory]
    // A portrait window's three panels side by side, a landscape one's stacked; 16 MiB at most up to 1920 x 1080.
    [InlineData(540, 960, 0, 1664, 1024)]
    [InlineData(1366, 768, 16384, 1408, 2432)]
    [InlineData(1920, 1080, 16384, 2048, 2048)]
    [InlineData(1080, 1920, 8192, 2048, 2048)]
    // A window larger than 16 MiB's worth still gets one window-sized layer, within the renderer's limit.
    [InlineData(3840, 2160, 0, 3968, 2176)]
    [InlineData(1920, 1080, 1024, 1024, 1024)]
    [InlineData(0, 960, 0, 0, 0)]
    public void The_atlas_holds_window_sized_layers_within_its_budget(int w, int h, int max, int atlasW, int atlasH)
    {
        Assert.Equal((atlasW, atlasH), SdlRenderer.AtlasFor(w, h, max));
    }

    [Fact]
    public void Layers_that_overflow_the_atlas_are_drawn_straight_and_the_atlas_is_cleared_when_that_makes_room()
    {
        // A 256 x 256 atlas holds four panels (119 x 89 pixels each with its border and gutter).
        renderer.AtlasSideCap = 256;
        var nine = Grid("Panel", 9);
        // Nine at once: four from the atlas, five straight every frame, and the picture whole.
        for (int i = 0; i < 3; i++) AssertLayersLookStraight(nine, $"nine panels, frame {i}");
        Assert.Equal((256, 256), renderer.AtlasSize);
        Assert.Equal(4, renderer.LayersHeld);
        Assert.Equal((4, 8, 0L), (renderer.LayerRedraws, renderer.LayerReuses, renderer.AtlasRepacks));
        foreach (var (node, _) in nine) node.Destroy();

        // Thin layers fill the atlas's shelves (the panels gone give theirs back); one of each shelf's eight
        // stays (apart from one another), and three panels come: there is no shelf for them, so the atlas is cleared once and every
        // layer drawn again into it, none lost meanwhile.
        var thin = Enumerable.Range(0, 24).Select(Thin).ToList();
        Layers(thin);
        Assert.InRange(renderer.LayersHeld, 16, 24);
        for (int i = 0; i < 24; i++)
            if (i % 9 != 0) thin[i].Item1.Destroy();
        var mixed = thin.Where((_, i) => i % 9 == 0).Concat(Grid("Next", 3)).ToList();
        for (int i = 0; i < 4; i++) AssertLayersLookStraight(mixed, $"after the thin ones, frame {i}");
        Assert.Equal(1, renderer.AtlasRepacks);
        Assert.Equal(6, renderer.LayersHeld);
    }

    [Fact]
    public void A_layer_larger_than_the_atlas_is_drawn_straight_and_a_new_atlas_size_draws_the_layers_again()
    {
        renderer.AtlasSideCap = 64;
        var large = Grid("Large", 1);
        for (int i = 0; i < 2; i++) AssertLayersLookStraight(large, "a panel larger than the atlas");
        Assert.Equal((0L, 0, (0, 0)), (renderer.LayerRedraws, renderer.LayersHeld, renderer.AtlasSize));

        // As when the window's size changes: the atlas of the old size goes, its layers drawn into the new one.
        renderer.AtlasSideCap = 0;
        AssertLayersLookStraight(large, "in the window's own atlas");
        Assert.Equal((1L, 1, (256, 640)), (renderer.LayerRedraws, renderer.LayersHeld, renderer.AtlasSize));
        renderer.AtlasSideCap = 512;
        AssertLayersLookStraight(large, "in a new atlas");
        Assert.Equal((2L, 1, (256, 512)), (renderer.LayerRedraws, renderer.LayersHeld, renderer.AtlasSize));
    }

    [Fact]
    public void Neighbouring_slots_do_not_bleed_into_each_other()
    {
        // Solid blocks filling their boxes to the edge, side by side in the atlas, drawn apart in the window,
        // at rest and while they move a fraction of a pixel off.
        List<(Node, Action<IRenderer>)> Blocks(Vector2 shift) =>
        [
            (red, r => r.FillRect(new RectF(20 + shift.X, 20 + shift.Y, 60, 60), Color4.FromBytes(250, 0, 0))),
            (blue, r => r.FillRect(new RectF(130 + shift.X, 40 + shift.Y, 60, 90), Color4.FromBytes(0, 0, 250))),
            (white, r => r.FillRect(new RectF(40 + shift.X, 150 + shift.Y, 200, 40), Color4.White)),
        ];
        AssertLayersLookStraight(Blocks(Vector2.Zero), "at rest");
        Assert.Equal(3, renderer.LayersHeld);
        for (int i = 1; i <= 3; i++)
        {
            var moved = Blocks(new Vector2(7.3f * i, 3.6f * i));
            long redraws = renderer.LayerRedraws;
            var shift = new Vector2(7.3f * i, 3.6f * i);
            var expected = Layers(moved, layered: false, shift);
            var layered = Layers(moved, origin: shift);
            // Moving, each block may land up to a pixel off; around it nothing but the backdrop and its own colour.
            Assert.Equal(redraws, renderer.LayerRedraws);
            AssertOnlyColours(expected, layered, i);
        }
    }

    private readonly Node red = new("Red"), blue = new("Blue"), white = new("White");

    private static void AssertOnlyColours(byte[] expected, byte[] actual, int frame)
    {
        // Every pixel of the layered frame is one of the straight frame's colours within a pixel of it.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int at = (y * W + x) * 4;
                bool found = false;
                for (int dy = -1; dy <= 1 && !found; dy++)
                    for (int dx = -1; dx <= 1 && !found; dx++)
                    {
                        int nx = Math.Clamp(x + dx, 0, W - 1), ny = Math.Clamp(y + dy, 0, H - 1), n = (ny * W + nx) * 4;
                        found = Math.Abs(expected[n] - actual[at]) <= 2 && Math.Abs(expected[n + 1] - actual[at + 1]) <= 2 && Math.Abs(expected[n + 2] - actual[at + 2]) <= 2;
                    }
                Assert.True(found, $"frame {frame}: pixel {x}, {y} is {actual[at + 2]}, {actual[at + 1]}, {actual[at]}, not a colour drawn near it");
            }
    }
}
