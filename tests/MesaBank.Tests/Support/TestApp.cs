using MesaBank.App;
using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>The real app booted in the headless host, with its driver.</summary>
public sealed class TestApp : IDisposable
{
    public TestApp(HeadlessOptions? options = null, IReadOnlyList<string>? flags = null)
    {
        Host = new HeadlessHost(loop => MesaBankApp.Boot(loop, flags), options);
        Drive = new Driver(Host);
        // The intro hands over to the main menu in its first frame.
        Drive.Frames(2);
    }

    public HeadlessHost Host { get; }
    public Driver Drive { get; }
    public GameLoop Loop => Host.Loop;

    /// <summary>Closes this run and boots the app again on the same data, as a player restarting it would.</summary>
    public TestApp Restart(IReadOnlyList<string>? flags = null)
    {
        var dir = Host.DataDirectory;
        Host.KeepDataDirectory = true;
        Host.Dispose();
        return new TestApp(new HeadlessOptions { DataDirectory = dir, DeleteDataDirectory = true }, flags);
    }

    public void Dispose() => Host.Dispose();
}
