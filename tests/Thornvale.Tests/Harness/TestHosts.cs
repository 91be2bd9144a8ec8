using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Headless hosts with a code-built scene, for tests of the engine layer.</summary>
public static class TestHosts
{
    /// <summary>A host running an empty scene named "Test"; the build function adds objects.</summary>
    public static HeadlessHost WithScene(Action<Scene>? build = null, float frameTime = 0.02f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        host.Runtime.Scenes.Register(new CodeScene("Test", 0, scene => build?.Invoke(scene)));
        host.Load("Test");
        return host;
    }
}
