using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Code.Global;

namespace Game.View;

/// <summary>The points of the fighting monsters' bodies that the main camera shows on screen with nothing in between,
/// once they have risen out of the floor: the middle of each part, or an end of a tall part whose middle is hidden.</summary>
internal sealed class PartSight
{
    // a tall part shows its upper and lower ends too, so a leg below a shield still offers its shin
    private const float PART_END = 0.3f;
    private const float SIGHT_SLACK = 0.05f;

    private readonly World _world;
    private readonly List<PartInSight> _points = new();

    public PartSight(World world) => _world = world;

    /// <summary>Every point in sight of the standing monsters in <paramref name="fighting"/>; refilled on each call.</summary>
    public List<PartInSight> Look(Camera camera, IReadOnlyList<MonsterInSight> fighting)
    {
        _points.Clear();
        var mask = Layer.Default.ToMask() | Layer.Floor.ToMask() | Layer.Monster.ToMask();
        foreach (var seen in fighting)
        {
            var monster = seen.Monster;
            if (monster.IsDestroyed || !monster.IsAlive || !monster.GameObject.ActiveInHierarchy || Rising(monster)) continue;
            foreach (var part in monster.BodyParts)
            {
                var collider = part.GetComponent<Collider>();
                if (collider == null || !collider.IsActiveAndEnabled) continue;
                var kind = KindOf(collider);
                var scale = part.Transform.LossyScale;
                var height = collider is BoxCollider box ? box.Size.Y * scale.Y : 0f;
                var size = collider switch
                {
                    BoxCollider b => MathF.Min(b.Size.X * scale.X, b.Size.Y * scale.Y),
                    SphereCollider ball => 2f * ball.Radius * scale.X,
                    _ => 0f,
                };
                for (var end = 0; end < 3; end++)
                {
                    var h = end == 0 ? 0f : end == 1 ? PART_END : -PART_END;
                    var point = part.Transform.Position + part.Transform.Up * (h * height);
                    if (InSight(camera, collider, point, mask, out var screen, out var depth))
                    {
                        _points.Add(new PartInSight(seen, point, screen, depth, kind, size, h == 0f));
                        // the middle in sight is aim enough; the ends only stand in for a hidden middle
                        break;
                    }
                    if (height == 0f) break;
                }
            }
        }
        return _points;
    }

    /// <summary>What the part's look tells: a shield takes nothing, a head takes more than the body.</summary>
    internal static PartKind KindOf(Collider collider)
    {
        var multiplier = collider.GetComponent<DamageMultiplier>()?.Amount ?? 1f;
        return multiplier <= 0f ? PartKind.Shield : multiplier > 1f ? PartKind.Head : PartKind.Body;
    }

    /// <summary>A monster still rising out of the floor is not worth a throw yet: it will not be where it is now.</summary>
    private static bool Rising(Monster monster) =>
        monster.Animator is { IsActiveAndEnabled: true } animator && animator.GetCurrentAnimatorStateInfo(0).IsName(MonsterVisual.ENTRANCE_STATE);

    private bool InSight(Camera camera, Collider collider, Vector3 point, int mask, out Vector2 screen, out float depth)
    {
        var projected = camera.WorldToScreenPoint(point);
        screen = new Vector2(projected.X, projected.Y);
        depth = projected.Z;
        var size = _world.Screen;
        if (depth <= camera.NearClipPlane || screen.X < 0f || screen.Y < 0f || screen.X > size.Width || screen.Y > size.Height)
            return false;
        var from = camera.Transform.Position;
        var offset = point - from;
        var distance = offset.Length();
        return _world.Physics().Raycast(from, offset / distance, out var hit, distance + SIGHT_SLACK, mask) && hit.Collider == collider;
    }
}
