/*
 * Sets up a headless loop with one CardPosition whose callback appends to Delivered, for tests to
 * drive by hand. The reader is off until the test calls StartRead, and Hold or Lift take effect
 * when Drive runs the next frame. The host must be disposed, which also resets the shared
 * TestMatch.
 */
using MesaBank.Tests.Support;
using System.Numerics;
using MesaBank.CardReader;
using MesaBank.Core;
using MesaBank.Engine;

namespace MesaBank.Tests.CardReader;

/// <summary>A headless loop holding one card reader, with every colour it delivers.</summary>
public sealed class ReaderHost : IDisposable
{
    public ReaderHost(int width = 720, int height = 1280, Action<Node>? build = null)
    {
        TestMatch.Reset();
        Host = new HeadlessHost(loop =>
        {
            loop.Services.Set(new MatchSession());
            Reader = loop.SceneRoot.CreateChild("Reader").AddComponent<CardPosition>();
            Reader.callback = c => Delivered.Add(c);
            // Runs after the reader exists, so the caller's nodes come later among the root's
            // children.
            build?.Invoke(loop.SceneRoot);
        }, new HeadlessOptions { Width = width, Height = height });
        Drive = new Driver(Host);
    }

    public HeadlessHost Host { get; }
    public Driver Drive { get; }
    public GameLoop Loop => Host.Loop;
    public CardPosition Reader { get; private set; } = null!;
    public List<ColorPinType> Delivered { get; } = new();

    /// <summary>Holds these touches (pixels, origin bottom-left) on the screen from the next frame on.</summary>
    public void Hold(params Vector2[] pixels)
    {
        var touches = Host.NextInput.Touches;
        touches.Clear();
        // The position in the array becomes the finger id, so a repeated Hold moves the same
        // fingers.
        for (int i = 0; i < pixels.Length; i++) touches.Add(new Touch(i, pixels[i], TouchPhase.Began));
    }

    public void Lift() => Host.NextInput.Touches.Clear();

    public void Dispose()
    {
        Host.Dispose();
        TestMatch.Reset();
    }
}
