using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Tests.Support;

/// <summary>
/// The services and open screens of a test's app, as its loop holds them. Without an app at hand, the loop of the
/// test's own thread (one loop per thread): two tests on two threads never see each other's.
/// </summary>
public static class TestServices
{
    /// <summary>The app's service or open screen of type <typeparamref name="T"/>, or none.</summary>
    public static T? Find<T>(this TestApp app) where T : Component => app.Loop.OpenScreen<T>();

    /// <summary>As <see cref="Find{T}(TestApp)"/>; a missing one fails the test.</summary>
    public static T Get<T>(this TestApp app) where T : Component =>
        app.Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is open");

    /// <summary>The service or open screen of the loop running on this thread, or none.</summary>
    public static T? Find<T>() where T : Component => GameLoop.Current?.OpenScreen<T>();

    public static T Get<T>() where T : Component =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is open");
}
