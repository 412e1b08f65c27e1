using MesaBank.App;
using MesaBank.Services;
using MesaBank.Dev;
using MesaBank.Engine;

namespace MesaBank.Tests.Support;

/// <summary>The real app booted in the headless host, with its driver.</summary>
public sealed class TestApp : IDisposable
{
    /// <param name="options">The headless host's display and data folder.</param>
    /// <param name="app">What the command line would change in the app.</param>
    /// <param name="dev">The development aids to join, as the development build does.</param>
    public TestApp(HeadlessOptions? options = null, AppOptions? app = null, DevOptions? dev = null)
    {
        Host = new HeadlessHost(loop => MesaBankApp.Boot(loop, app, dev == null ? null : l => DevSetup.Register(l, dev)), options);
        Drive = new Driver(Host);
        // The intro hands over to the main menu in its first frame.
        Drive.Frames(2);
    }

    public HeadlessHost Host { get; }
    public Driver Drive { get; }
    public GameLoop Loop => Host.Loop;

    /// <summary>Closes this run and boots the app again on the same data, as a player restarting it would.</summary>
    public TestApp Restart(AppOptions? app = null)
    {
        var dir = Host.DataDirectory;
        Host.KeepDataDirectory = true;
        Host.Dispose();
        return new TestApp(new HeadlessOptions { DataDirectory = dir, DeleteDataDirectory = true }, app);
    }

    public void Dispose() => Host.Dispose();
}
