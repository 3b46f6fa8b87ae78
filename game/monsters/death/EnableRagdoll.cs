using Engine.Physics;
using Engine.Scheduling;

namespace Game.Code.Gameplay;

/// <summary>Makes the body fall apart: the parts drop for a few frames, then each is pushed back and spun.</summary>
public sealed class EnableRagdoll : DeathBehaviour
{
    private const float PUSH = 4f;
    private const float SPIN = 0.25f;

    public override void Perform(Monster monster)
    {
        if (monster.Animator != null) monster.Animator.Enabled = false;
        var parts = monster.BodyParts;
        for (var i = 0; i < parts.Count; i++) parts[i].EnablePhysics();
        monster.World.Routines.Start(monster, WaitAndStopRigidbody(monster));
    }

    private static IEnumerator<Wait> WaitAndStopRigidbody(Monster monster)
    {
        yield return Wait.Seconds(5f * monster.World.Time.DeltaTime);
        // by index: a walk over the read-only list would box its enumerator
        var parts = monster.BodyParts;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var body = part.Rigidbody;
            if (body == null || part.IsDestroyed) continue;
            body.Stop();
            body.AddForce(-part.Transform.Forward * PUSH, ForceMode.Impulse);
            body.AddTorque(-part.Transform.Right * SPIN, ForceMode.Impulse);
        }
    }
}
