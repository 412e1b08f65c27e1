using System.Numerics;
using MesaBank.Engine;
using Library = MesaBank.Engine.Pictures;

namespace MesaBank.Widgets;

/// <summary>
/// A centred row of page dots under a paged content: the dot of the page whose position is nearest
/// the content's local x is filled. It only marks the page; it never moves the content.
/// </summary>
public sealed class ScrollableAreaSnap : Component
{
    /// <summary>World units between the centres of two dots.</summary>
    public const float DISTANCE_BETWEEN_DOTS = 0.3f;
    public const string NAME_DOT_FILLED = "IconPageFilled";
    public const string NAME_DOT_EMPTY = "IconPageEmpty";

    /// <summary>The content's local x of each page, in world units; not empty.</summary>
    public List<float> positions = new();
    public Node content = null!;
    /// <summary>Builds one dot; it needs an <see cref="Image"/>.</summary>
    public Func<Node> dotTemplate = DefaultDot;

    private readonly List<Image> dots = new();

    public int indexMostNear { get; private set; } = -1;
    public IReadOnlyList<Image> Dots => dots;

    public static Node DefaultDot()
    {
        var n = new Node("Dot") { Size = new Vector2(22, 22) };
        n.AddComponent(new Image { Fill = false, Color = Color4.White, PictureName = NAME_DOT_EMPTY });
        return n;
    }

    public override void Awake() => RegisterPictures();

    /// <summary>The two dot pictures, drawn in the image's tint.</summary>
    public static void RegisterPictures()
    {
        if (!Library.Has(NAME_DOT_FILLED))
            Library.Register(NAME_DOT_FILLED, (r, rect, c) => r.FillCircle(rect.Center, MathF.Min(rect.W, rect.H) * 0.4f, c));
        if (!Library.Has(NAME_DOT_EMPTY))
            Library.Register(NAME_DOT_EMPTY, (r, rect, c) =>
            {
                float radius = MathF.Min(rect.W, rect.H) * 0.4f;
                r.StrokeCircle(rect.Center, radius, MathF.Max(2, radius * 0.3f), c);
            });
    }

    public override void Start()
    {
        int n = positions.Count;
        for (int i = 0; i < n; i++)
        {
            var dot = dotTemplate();
            Node.AddChild(dot);
            dot.Position = World.ToPixels(new Vector2(i * DISTANCE_BETWEEN_DOTS - (n - 1) * DISTANCE_BETWEEN_DOTS * 0.5f, 0));
            var image = dot.RequireComponent<Image>();
            image.PictureName = i == 0 ? NAME_DOT_FILLED : NAME_DOT_EMPTY;
            dots.Add(image);
        }
    }

    public override void Update()
    {
        if (positions.Count == 0 || content == null) return;
        int near = NearestIndex(positions, World.ToUnits(content.X));
        if (near == indexMostNear) return;
        indexMostNear = near;
        for (int i = 0; i < dots.Count; i++) dots[i].PictureName = i == near ? NAME_DOT_FILLED : NAME_DOT_EMPTY;
    }

    /// <summary>The entry nearest to x; on equal distance the lower index.</summary>
    public static int NearestIndex(IReadOnlyList<float> list, float x)
    {
        int best = 0;
        for (int i = 1; i < list.Count; i++)
            if (MathF.Abs(list[i] - x) < MathF.Abs(list[best] - x)) best = i;
        return best;
    }
}
