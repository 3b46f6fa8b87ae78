using Engine;

namespace Corvane.Analytics.Services;

/// <summary>The desktop clients of the outside services, one of each per attached world, as each SDK keeps one
/// default instance per process.</summary>
public sealed class ServiceClients
{
    private ServiceClients(World world)
    {
        var dataDirectory = world.Application.DataDirectory;
        amplitude = new AmplitudeClient(world, new Outbox(dataDirectory, "amplitude"));
        adjust = new AdjustClient(world, new Outbox(dataDirectory, "adjust"));
        facebook = new FacebookClient(new Outbox(dataDirectory, "facebook"));
    }

    public readonly AmplitudeClient amplitude;
    public readonly AdjustClient adjust;
    public readonly FacebookClient facebook;

    public static ServiceClients Current => ModuleRuntime.World.GetOrAddService(static w => new ServiceClients(w));
}
