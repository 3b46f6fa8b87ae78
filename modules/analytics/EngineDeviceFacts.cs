using System.Reflection;
using Engine;

namespace Corvane.Analytics;

/// <summary>Device facts read from the engine: the application's name and version, the window (or the virtual
/// screen when headless), and a device identifier derived once per world.</summary>
public sealed class EngineDeviceFacts(World world) : IDeviceFacts
{
    private string? m_deviceId;

    public string ProductName => NonBlank(world.Application.ProductName) ?? NonBlank(Assembly.GetEntryAssembly()?.GetName().Name) ?? "unknown";

    public string Version => NonBlank(world.Application.Version) ?? "0.0.0";

    public string DeviceUniqueIdentifier => m_deviceId ??= DeviceIdentifier.ForThisMachine(world.Application.DataDirectory);

    public int ScreenWidth => world.Screen.Width;

    public int ScreenHeight => world.Screen.Height;

    public float ScreenDpi => world.Screen.Dpi;

    private static string? NonBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;
}
