/*
 * Checks what happens to a monster after its death: the ruby is paid, the look turns grey, the
 * body parts fall, shrink one by one, and everything is destroyed after about three seconds. The
 * constructor subscribes to the arena's event bus and the journal records payment and death event
 * in the order they occur. Further tests cover a monster without the removal behaviour and a
 * pooled weapon that hangs from a dying part.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;
using Game.Content.Monsters;

namespace Tests.Game.Monsters;

public class DeathBehaviourTests : IDisposable
{
    private readonly MonsterArena _arena = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// The arena is a field initializer and so exists before this body, which puts the listener on
    /// the arena world's bus.
    /// </summary>
    public DeathBehaviourTests() => EventManager.Instance.AddListener<OnMonsterDeath>(OnMonsterDeath);

    public void Dispose() => EventManager.Instance.RemoveListener<OnMonsterDeath>(OnMonsterDeath);

    /// <summary>
    /// Reads the wallet at the moment of the event, so the entry shows whether the ruby had already
    /// been paid.
    /// </summary>
    private void OnMonsterDeath(OnMonsterDeath e) => _journal.Add($"OnMonsterDeath (rubies {PlayerWallet.Instance!.Ruby.Amount})");

    [Fact]
    public void A_dead_monster_greys_falls_apart_shrinks_away_part_by_part_and_is_gone_at_three_seconds()
    {
        var monster = _arena.Grunt(new Vector3(0f, 0f, 5f));
        _arena.Host.Step();
        var parts = monster.BodyParts.ToList();
        // Resting positions are kept in the order of the parts and matched by index later.
        var rest = parts.Select(p => p.Transform.Position).ToList();
        PlayerWallet.Instance!.Ruby.OnAmountChanged += (amount, change) => _journal.Add($"ruby {amount} ({change})");
        var start = _arena.World.Time.GameTime;

        monster.Damage(1000f, Vector3.Zero);

        Assert.Equal(["ruby 1 (1)", "OnMonsterDeath (rubies 1)"], _journal);
        Assert.All(monster._renderers, r => Assert.Same(MonsterLook.Dead, r.Material));
        Assert.All(parts, p => Assert.False(p.Rigidbody!.IsKinematic));
        // Detached parts no longer move with the monster and can fall on their own.
        Assert.All(parts, p => Assert.Null(p.Transform.Parent));

        _arena.Host.StepSeconds(0.9f);
        Assert.Contains(parts, p => Vector3.Distance(p.Transform.Position, rest[parts.IndexOf(p)]) > 0.2f);
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.Transform.LocalScale));

        // Notes for each part the first moment its world scale is down to about a hundredth. The
        // loop ends 2.3 s after the death, by which time each part must have an entry between 1.2
        // and 2.25 s.
        var shrunkAt = new Dictionary<MonsterBodyPart, float>();
        while (_arena.World.Time.GameTime - start < 2.3f)
        {
            _arena.Host.Step();
            foreach (var p in parts)
                if (!shrunkAt.ContainsKey(p) && p.Transform.LossyScale.X <= 0.011f) shrunkAt[p] = _arena.World.Time.GameTime - start;
        }
        Assert.Equal(parts.Count, shrunkAt.Count);
        Assert.All(shrunkAt.Values, t => Assert.InRange(t, 1.2f, 2.25f));
        Assert.All(parts, p => Assert.NotNull(p.Transform.Parent));
        Assert.False(monster.IsDestroyed);

        // Brings the time to about 3.05 s, just past the removal.
        _arena.Host.StepSeconds(0.75f);
        Assert.True(monster.IsDestroyed);
        Assert.All(parts, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void A_monster_without_the_removal_stays_in_the_scene()
    {
        var monster = _arena.Grunt();
        // With the ragdoll as the only death behaviour nothing removes the body, and 4 s is well
        // past the usual three.
        monster._deathBehaviours = [new EnableRagdoll()];

        monster.Damage(1000f, Vector3.Zero);
        _arena.Host.StepSeconds(4f);

        Assert.False(monster.IsDestroyed);
    }

    /// <summary>
    /// The scale of 0.8 differs from one, so a scale lost or multiplied while hanging from a part
    /// would be noticed.
    /// </summary>
    private static readonly Prefab _throwingAxe = new("Throwing Axe", root =>
    {
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        var weapon = root.AddComponent<Weapon>();
        weapon._rigidbody = body;
        var blade = root.AddComponent<BoxCollider>();
        blade.Size = new Vector3(0.1f, 0.4f, 0.1f);
        weapon._collider = blade;
    })
    { Scale = new Vector3(0.8f) };

    [Fact]
    public void A_weapon_stuck_in_a_body_part_outlives_the_part_shrinking_and_the_monster_and_returns_to_the_pool_at_its_own_scale()
    {
        var monster = _arena.Grunt(new Vector3(0f, 0f, 5f));
        var arm = MonsterArena.Part(monster, "Arm Left");
        var axe = _arena.World.Pool.Spawn(_throwingAxe);
        // as the stick behaviour leaves it: no physics, hanging from the part it struck
        axe.GetComponent<Weapon>()!._collider!.Enabled = false;
        axe.Transform.Position = arm.Transform.Position + new Vector3(0f, 0f, -0.2f);
        // Keeping the world position leaves the axe where it was placed instead of reading its
        // position as local to the arm.
        axe.Transform.SetParent(arm.Transform, worldPositionStays: true);

        monster.Damage(1000f, Vector3.Zero);
        // At 2.5 s the arm has shrunk but the monster still exists, so an unchanged world scale
        // means the axe did not shrink along.
        _arena.Host.StepSeconds(2.5f);
        Assert.Equal(new Vector3(0.8f), axe.Transform.LossyScale);
        Assert.False(axe.IsDestroyed);
        _arena.Host.StepSeconds(1f);

        Assert.True(monster.IsDestroyed);
        Assert.False(axe.IsDestroyed);
        Assert.False(_arena.World.Pool.IsSpawned(axe));
        Assert.Equal(1, _arena.World.Pool.ParkedCount(_throwingAxe));
        // The pool holds a single parked copy, so this spawn has to return the same axe, at the
        // prefab's scale.
        var again = _arena.World.Pool.Spawn(_throwingAxe);
        Assert.Same(axe, again);
        Assert.Equal(new Vector3(0.8f), again.Transform.LossyScale);
    }
}
