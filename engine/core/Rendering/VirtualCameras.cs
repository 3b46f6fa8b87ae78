namespace Engine.Rendering;

/// <summary>The world's live virtual cameras.</summary>
public sealed class VirtualCameras
{
    internal readonly List<VirtualCamera> Live = new();
    internal int Activations;

    public static VirtualCameras Of(World world) => world.GetOrAddService(static _ => new VirtualCameras());

    /// <summary>The live virtual camera with the highest priority (ties: the last enabled), or none.</summary>
    public VirtualCamera? Active
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in Live)
                if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp))
                    best = v;
            return best;
        }
    }
}
