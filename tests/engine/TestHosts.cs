using Engine.Hosting;

namespace Tests.Engine;

/// <summary>Headless hosts for engine tests.</summary>
public static class TestHosts
{
    /// <summary>A host that has loaded and started an empty scene named "Empty".</summary>
    public static HeadlessHost StartedEmpty(int frameRate = 60)
    {
        var host = new HeadlessHost(options: new HeadlessOptions { FrameRate = frameRate });
        host.World.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
        return host;
    }
}
