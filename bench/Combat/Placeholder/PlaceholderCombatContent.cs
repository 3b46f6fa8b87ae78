/*
 * Builds the simple box monsters and weapons of a benchmark fight and launches the weapons on
 * ballistic arcs. Two prefabs hold the build callbacks, which give a copy its parts, colliders,
 * animation and behaviour components. A throw takes its target from AimPoint, and Throw turns that
 * into a starting velocity. On contact, PlaceholderMonsterPart spends the weapon and passes the
 * hit to PlaceholderMonster, which crossfades to the flinch state built here or despawns;
 * FlinchRecovery leads back to idle.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Bench.Combat.Placeholder;

/// <summary>Stand-in monsters and weapons with the shape of the real ones: a monster of eight animated box parts,
/// each with a collider on its own kinematic body (so animating it moves a body, not the static world), a flinch
/// state and a trigger around it; a weapon is a small dynamic box under gravity.</summary>
public sealed class PlaceholderCombatContent : CombatContent
{
    public const string IdleState = "Idle";
    public const string HitState = "Hit";
    /// <summary>
    /// Must match the number of rows in Parts: the build loop indexes the table up to this count,
    /// and AimPoint derives its child indices from it.
    /// </summary>
    public const int PartCount = 8;

    private static readonly Mesh PartMesh = Mesh.Box(1f);
    private static readonly Mesh WeaponMesh = Mesh.Box(new Vector3(0.1f, 0.1f, 0.6f));
    /// <summary>
    /// Shared by every monster built, so changing its colour at run time recolours them all.
    /// </summary>
    private static readonly Material MonsterMaterial = new() { Color = new Color(0.45f, 0.7f, 0.3f) };
    private static readonly Material WeaponMaterial = new() { Color = new Color(0.8f, 0.8f, 0.85f) };

    // body, head, two arms, two legs, two horns: local position and size
    private static readonly (Vector3 Position, Vector3 Size)[] Parts =
    [
        (new(0, 1.0f, 0), new(0.8f, 0.9f, 0.5f)),
        (new(0, 1.75f, 0), new(0.5f, 0.5f, 0.5f)),
        (new(-0.6f, 1.1f, 0), new(0.25f, 0.7f, 0.25f)),
        (new(0.6f, 1.1f, 0), new(0.25f, 0.7f, 0.25f)),
        (new(-0.25f, 0.3f, 0), new(0.3f, 0.6f, 0.3f)),
        (new(0.25f, 0.3f, 0), new(0.3f, 0.6f, 0.3f)),
        (new(-0.18f, 2.1f, 0), new(0.1f, 0.25f, 0.1f)),
        (new(0.18f, 2.1f, 0), new(0.1f, 0.25f, 0.1f)),
    ];

    private readonly Prefab _monster = new("Placeholder Monster", BuildMonster);
    private readonly Prefab _weapon = new("Placeholder Weapon", BuildWeapon);

    public override Prefab MonsterFor(int slot) => _monster;

    public override Prefab WeaponFor(int throwIndex) => _weapon;

    /// <summary>
    /// Even throws aim at child 0, the body; odd ones cycle through the other seven: throw 1 gives
    /// child 2, throw 7 child 1, throw 13 child 7. This relies on the parts being the root's first
    /// children, in table order.
    /// </summary>
    public override Transform AimPoint(GameObject monster, int throwIndex) =>
        monster.Transform.GetChild(throwIndex % 2 == 0 ? 0 : 1 + throwIndex % (PartCount - 1));

    public override void Throw(GameObject weapon, Vector3 from, Vector3 target)
    {
        // Must stay below the weapon's own flight time of 1.5 seconds, or the copy despawns before
        // it arrives.
        const float FlightSeconds = 0.45f;
        var gravity = new Vector3(0, -9.81f, 0);
        // Solves target = from + v·t + g·t²/2 for v, so the arc meets the target only if the
        // simulation applies this same gravity. For a target 6 units ahead at equal height, v is
        // about 13.3 forward and 2.2 up.
        var velocity = (target - from - 0.5f * gravity * FlightSeconds * FlightSeconds) / FlightSeconds;
        weapon.Transform.SetPositionAndRotation(from, Engine.Maths.Quat.LookRotation(velocity, Vector3.UnitY));
        var body = weapon.GetComponent<Rigidbody>()!;
        body.Velocity = velocity;
        body.AngularVelocity = new Vector3(8f, 0, 0);
    }

    private static void BuildMonster(GameObject root)
    {
        var world = root.World;
        var parts = new Transform[PartCount];
        for (var i = 0; i < PartCount; i++)
        {
            var part = world.CreateObject($"Part {i}", root.Transform);
            part.Transform.LocalPosition = Parts[i].Position;
            // Mesh and collider are both unit boxes, so this scale alone sets the part's size.
            part.Transform.LocalScale = Parts[i].Size;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = PartMesh;
            renderer.Material = MonsterMaterial;
            part.AddComponent<BoxCollider>().Size = Vector3.One;
            var body = part.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            part.AddComponent<PlaceholderMonsterPart>();
            parts[i] = part.Transform;
        }
        var reach = root.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 1.5f;
        reach.Center = new Vector3(0, 1, -1f);

        var animator = root.AddComponent<Animator>();
        animator.AddState(IdleState, new AnimationClip(1.2f, true, (pose, t, _) =>
        {
            var sway = MathF.Sin(t * MathF.Tau);
            for (var i = 0; i < parts.Length; i++)
            {
                var rest = pose.RestLocalPosition(parts[i]);
                // Offsets start from the rest position, so they never accumulate. The sway grows
                // with the index, from 0.00625 for the body to 0.05 for the last horn.
                pose.SetLocalPosition(parts[i], rest + new Vector3(0, 0.05f * sway * (i + 1) / PartCount, 0));
                pose.SetLocalEulerAngles(parts[i], new Vector3(0, 0, 6f * sway * (i % 2 == 0 ? 1 : -1)));
            }
        }));
        animator.AddState(HitState, new AnimationClip(0.4f, true, (pose, t, _) =>
        {
            // Zero at t = 0 and t = 1 with its peak halfway, so the flinch starts and ends in the
            // rest pose.
            var kick = MathF.Sin(t * MathF.PI);
            for (var i = 0; i < parts.Length; i++)
            {
                var rest = pose.RestLocalPosition(parts[i]);
                pose.SetLocalPosition(parts[i], rest + new Vector3(0, 0, 0.2f * kick));
                pose.SetLocalEulerAngles(parts[i], new Vector3(-15f * kick, 0, 0));
            }
        }));
        root.AddComponent<PlaceholderMonster>();
        root.AddComponent<FlinchRecovery>();
    }

    private static void BuildWeapon(GameObject root)
    {
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = WeaponMesh;
        renderer.Material = WeaponMaterial;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.6f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        root.AddComponent<PlaceholderWeapon>();
    }
}
