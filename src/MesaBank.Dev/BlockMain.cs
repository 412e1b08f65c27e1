using MesaBank.Engine;

namespace MesaBank.Dev;

/// <summary>
/// "--block-main": at the main menu the frame loop stops for good, as a frame stuck on a file would, so the
/// tests can show that a signal still ends the process.
/// </summary>
public sealed class BlockMain : Component
{
    public const string LOG_LINE = "BlockMain - the frame loop is blocked";

    public static void Register(GameLoop loop) => loop.SceneLoaded += name =>
    {
        if (name == "MainMenu") loop.SceneRoot.CreateChild("BlockMain").AddComponent<BlockMain>();
    };

    public override void Update()
    {
        Loop.Log.Info(LOG_LINE);
        Thread.Sleep(Timeout.Infinite);
    }
}
