namespace MesaBank.Engine;

/// <summary>
/// A host that runs one frame at a time with input the caller prepares: the headless host in tests,
/// the desktop window under a script.
/// </summary>
public interface IFrameDriver
{
    GameLoop Loop { get; }
    /// <summary>The input of the next frame; cleared of one-frame events after it ran.</summary>
    InputSnapshot NextInput { get; }
    /// <summary>Length of one frame in seconds of real time.</summary>
    float FrameStep { get; }
    void Frame();
}
