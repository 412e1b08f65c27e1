namespace MesaBank.Engine;

/// <summary>Stacks the active children of its node from the top, centred, each by its own height.</summary>
public sealed class VerticalLayout : Component
{
    public float PaddingTop { get; set; }
    public float Spacing { get; set; } = 12;

    public override void Start() => Layout();
    public override void Update() => Layout();

    public void Layout()
    {
        float y = Node.Size.Y / 2 - PaddingTop;
        foreach (var c in Node.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            float h = c.Size.Y * c.Scale.Y;
            c.Y = y - h / 2;
            y -= h + Spacing;
        }
    }
}
