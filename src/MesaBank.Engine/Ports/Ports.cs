using System.Numerics;

namespace MesaBank.Engine;

/// <summary>Immediate-mode drawing in reference pixels of the display, y down from the top-left.</summary>
public interface IRenderer
{
    void FillRect(RectF r, Color4 c);
    void FillRoundedRect(RectF r, float radius, Color4 c);
    void StrokeRoundedRect(RectF r, float radius, float thickness, Color4 c);
    void FillCircle(Vector2 center, float radius, Color4 c);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color4 c);
    void Line(Vector2 a, Vector2 b, float thickness, Color4 c);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color4 col);
    void DrawText(string text, Vector2 topLeft, float size, bool bold, Color4 c);
    Vector2 MeasureText(string text, float size, bool bold);
    void PushClip(RectF r);
    void PopClip();

    /// <summary>
    /// Starts the layer of <paramref name="node"/> (its rectangle <paramref name="rect"/>): its subtree is drawn through
    /// the renderer this returns until <see cref="EndLayer"/>, and may be kept as one picture that a move only
    /// places elsewhere. By default nothing is kept and everything is drawn straight.
    /// </summary>
    IRenderer BeginLayer(Node node, RectF rect) => this;

    /// <summary>Ends the layer <see cref="BeginLayer"/> started: its picture goes where the node now is.</summary>
    void EndLayer() { }

    /// <summary>Window pixels per reference pixel, for a picture made at the window's own resolution.</summary>
    float Scale => 1f;
    /// <summary>
    /// Draws a picture made at <see cref="Scale"/> into the rectangle, pixel for pixel from its top-left (a
    /// picture of another size is drawn at its own size from there); a renderer that cannot draws nothing.
    /// </summary>
    void DrawBitmap(Bitmap bitmap, RectF r) { }
}

/// <summary>A picture drawn beside the display, in a landscape window.</summary>
public interface ISidePanel
{
    void Draw(IRenderer r, RectF area);
}

public interface IAudioClip
{
    string Name { get; }
    /// <summary>Length in seconds.</summary>
    float Length { get; }
}

/// <summary>An output that holds one clip at a time.</summary>
public interface IAudioOutput
{
    IAudioClip? Clip { get; set; }
    bool Loop { get; set; }
    bool Mute { get; set; }
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
}

public interface IAudio
{
    IAudioClip LoadClip(string path);
    IAudioOutput CreateOutput(string name);
    /// <summary>Gives an output back when its owner goes away; it stops and is forgotten.</summary>
    void ReleaseOutput(IAudioOutput output);
    /// <summary>Called once a frame by the host, for streamed music.</summary>
    void Update();
}

/// <summary>A key-value store of the device; <see cref="Flush"/> writes it to disk.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void Flush();
}

public interface IDevice
{
    /// <summary>Display size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Horizontal pixel density, or none when the platform cannot tell.</summary>
    float? Dpi { get; }
    bool KeepAwake { get; set; }
    void Vibrate();
    void Quit();
    bool QuitRequested { get; }
}

public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}

/// <summary>The app's random source; tests inject a fixed one.</summary>
public interface IRandom
{
    /// <summary>An integer from min (included) to max (excluded).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float from min to max, both ends included.</summary>
    float Range(float min, float max);
    /// <summary>A new generator, as one seeded from the clock would be.</summary>
    IRandom CreateSeeded();
}

public sealed class SystemRandom(Random? random = null) : IRandom
{
    private readonly Random random = random ?? new Random();
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
    public IRandom CreateSeeded() => new SystemRandom(new Random(Environment.TickCount));
}

/// <summary>
/// A generator whose whole sequence, the fresh generators it hands out included, follows from one seed:
/// the headless host's, so that a test plays the same match (the same auction lots) on every run.
/// </summary>
public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random random = new(seed);
    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
    public IRandom CreateSeeded() => new SeededRandom(random.Next());
}
