using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Makes Jitter's per-thread contact solver before play starts.</summary>
/// <remarks>Jitter builds that solver (some 35 KB of polytope buffers) on a thread's first contact query; left to
/// itself that happens mid-run, on the first frame a mover touches something. One throwaway query at set-up moves
/// the cost there; later queries on the same thread reuse the solver.</remarks>
internal static class NarrowPhaseWarmUp
{
    public static void Run()
    {
        RigidBodyShape a = new BoxShape(1f), b = new BoxShape(1f);
        var orientation = JQuaternion.Identity;
        var (pa, pb) = (JVector.Zero, new JVector(0.5f, 0f, 0f));
        NarrowPhase.Collision(in a, in b, in orientation, in orientation, in pa, in pb, out _, out _, out _, out _);
    }
}
