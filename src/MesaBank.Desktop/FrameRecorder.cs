using SDL;

namespace MesaBank.Desktop;

/// <summary>
/// A drawn frame's calls as bytes, one file a frame (frame-000001.bin, ...): the viewport, then clips and
/// geometry calls in order, each texture by the order it first appeared. bench/BareWindow draws them again.
/// </summary>
public sealed unsafe class FrameRecorder(string folder)
{
    public const int OpClip = 1, OpGeometry = 2, OpEnd = 0;
    private readonly Dictionary<nint, int> textures = new();
    private readonly MemoryStream frame = new();
    private BinaryWriter? w;
    private int count;

    public void Begin(Engine.RectF viewport)
    {
        frame.SetLength(0);
        w = new BinaryWriter(frame);
        w.Write(viewport.X); w.Write(viewport.Y); w.Write(viewport.W); w.Write(viewport.H);
    }

    public void Clip(SDL_Rect r)
    {
        if (w == null) return;
        w.Write(OpClip); w.Write(r.x); w.Write(r.y); w.Write(r.w); w.Write(r.h);
    }

    public void Geometry(SDL_Texture* texture, ReadOnlySpan<SDL_Vertex> vertices, ReadOnlySpan<int> indices)
    {
        if (w == null) return;
        int t = 0;
        if (texture != null && !textures.TryGetValue((nint)texture, out t)) textures[(nint)texture] = t = textures.Count + 1;
        w.Write(OpGeometry); w.Write(t);
        w.Write(vertices.Length);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(vertices));
        w.Write(indices.Length);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(indices));
    }

    public void End()
    {
        if (w == null) return;
        w.Write(OpEnd);
        w.Flush();
        Directory.CreateDirectory(folder);
        // Written beside and renamed, so a reader never meets half a frame.
        var path = Path.Combine(folder, $"frame-{++count:D6}.bin");
        File.Delete(path + ".part");
        using (var f = new FileStream(path + ".part", FileMode.CreateNew, FileAccess.Write))
            frame.WriteTo(f);
        File.Move(path + ".part", path, overwrite: true);
        w = null;
    }
}
