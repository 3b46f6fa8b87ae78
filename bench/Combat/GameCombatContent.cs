using System.Numerics;
using Engine.Rendering;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Utilities;
using Game.Code;
using Game.Content.Monsters;
using Game.Content.Weapons;
using Game.Content;
using Game.Setup;

namespace Bench.Combat;

/// <summary>The game's own fight: the monster templates of the crowded mode (grunts, shield-bearers and flyers, with
/// a brute in every tenth slot) with their AI, attacks and death behaviours, and the hands' four weapons thrown
/// in turn along a curved path, each with its own collision and hit behaviours (sticking, bouncing, burning,
/// freezing). The world is wired by the game's composition root, and a player with the camera manager stands at the
/// thrower, so a monster charged by misses leaps and takes a heart; the player has hearts enough never to die.</summary>
public sealed class GameCombatContent : CombatContent
{
    private const int PathPoints = 10;
    private const float ArcHeight = 0.12f;
    // a throw is aimed through its target, as the hands' curve is, and goes a little beyond it
    private const float Overshoot = 0.4f;
    private const int PlayerHearts = 1_000_000;
    // the most copies of each kind out at once, with room: ten throws a second at 100 monsters keep about 45 knives out
    // (stuck in monsters that live on) and freeze up to 60 monsters in a crowd at a time
    private const int PooledWeapons = 64;
    private const int PooledBursts = 8;
    private const int PooledBurns = 24;
    private const int PooledFreezes = 96;

    private static readonly Prefab[] Weapons = [WeaponTemplates.Knife, WeaponTemplates.Axe, WeaponTemplates.FireFlask, WeaponTemplates.IceShard];
    // a knife stays in its monster until the monster dies: a fight without deaths throws the other three
    private static readonly Prefab[] NonSticking = [WeaponTemplates.Axe, WeaponTemplates.FireFlask, WeaponTemplates.IceShard];
    private const float UndyingHealth = 1e9f;

    private readonly Prefab[] _weapons = Weapons;
    // the undying fight's copies of the monster templates, made once each
    private readonly Dictionary<Prefab, Prefab>? _undying;

    private readonly List<Vector3> _path = new(PathPoints + 1);
    private MonsterHitDelegate? _countHit;
    private Action<Monster>? _countDeath;

    public GameCombatContent()
    {
    }

    private GameCombatContent(Prefab[] weapons, bool undying)
    {
        _weapons = weapons;
        if (undying) _undying = new Dictionary<Prefab, Prefab>();
    }

    /// <summary>The same fight in which no monster ever dies: hit points enough for any fight, and no knife thrown.
    /// Every frame is then a steady one, hits, burns, freezes and leaps included.</summary>
    public static GameCombatContent Undying() => new(NonSticking, undying: true);

    public override void Configure(World world) => GameSetup.Configure(world);

    public override void AddToScene(World world)
    {
        var player = world.CreateObject("Player");
        player.Transform.Position = CombatScene.ThrowOrigin;
        var health = player.AddComponent<PlayerHealth>();
        health._maxHealth = PlayerHearts;
        player.AddComponent<PlayerController>()._health = health;
        world.CreateObject("Camera Manager").AddComponent<CameraManager>();
        Prewarm(world.Pool);
    }

    /// <summary>Builds the fight's weapons and effects as the scene loads, so that a pool running short does not
    /// build copies in the middle of the fight.</summary>
    private void Prewarm(Engine.Pooling.ObjectPool pool)
    {
        foreach (var weapon in _weapons) pool.Prewarm(weapon, PooledWeapons);
        pool.Prewarm(WeaponTemplates.FireBurst, PooledBursts);
        pool.Prewarm(WeaponTemplates.IceBurst, PooledBursts);
        if (MonsterBehaviours.FireFlaskBurn._vfxBurnTemplate is { } burn) pool.Prewarm(burn, PooledBurns);
        if (MonsterBehaviours.IceShardFreeze._freezeVfx is { } freeze) pool.Prewarm(freeze, PooledFreezes);
    }

    public override Prefab MonsterFor(int slot)
    {
        var regulars = MonsterModes.Arcade.Regulars;
        var template = slot % 10 == 9 ? MonsterModes.Arcade.Bosses[0] : regulars[slot % regulars.Length];
        if (_undying == null) return template;
        if (!_undying.TryGetValue(template, out var undying))
            _undying[template] = undying = new Prefab(template.Name, root =>
            {
                template.Build(root);
                root.GetComponent<Monster>()!._settings._maxHealth = UndyingHealth;
            })
            { Position = template.Position, Rotation = template.Rotation, Scale = template.Scale, Layer = template.Layer };
        return undying;
    }

    public override Prefab WeaponFor(int throwIndex) => _weapons[throwIndex % _weapons.Length];

    /// <summary>Off: every monster's parts stay in the simulation all along, as before they could rest apart (to
    /// compare the two).</summary>
    public bool PartsRestApart { get; init; } = true;

    public override void OnSpawned(GameObject monster, CombatStats stats)
    {
        var m = monster.GetComponent<Monster>()!;
        if (!PartsRestApart)
            foreach (var part in m.BodyParts)
                if (part.Rigidbody != null) part.Rigidbody.DormantWhenAlone = false;
        _countHit ??= (_, _, _) => stats.Hits++;
        _countDeath ??= _ => stats.DeathsSeen++;
        m.OnHit -= _countHit;
        m.OnHit += _countHit;
        m.OnDeath -= _countDeath;
        m.OnDeath += _countDeath;
        m.StartCombat();
    }

    public override bool IsAlive(GameObject monster) => monster.GetComponent<Monster>() is { IsAlive: true };

    /// <summary>A monster waits below the floor when its fight starts and then rises: it is aimed at once it has. A
    /// leaping one is off the monster layer, where no weapon can strike it: a player waits until it is back.</summary>
    public override bool IsReady(GameObject monster)
    {
        if (monster.GetComponent<Monster>() is not { Animator: { IsActiveAndEnabled: true } animator } m || animator.Transform.LocalPosition != Vector3.Zero) return false;
        if (m.BodyParts.Count > 0 && m.BodyParts[0].GameObject.Layer != Layer.Monster) return false;
        return !animator.IsInTransition(0) && !animator.GetCurrentAnimatorStateInfo(0).IsName(MonsterVisual.ENTRANCE_STATE);
    }

    /// <summary>Every third throw goes for the head, the rest for the body.</summary>
    public override Transform AimPoint(GameObject monster, int throwIndex)
    {
        var parts = monster.GetComponent<Monster>()!.BodyParts;
        var wanted = throwIndex % 3 == 0 ? "Head" : "Torso";
        // by index: a walk over the read-only list would box its enumerator on every throw
        for (var i = 0; i < parts.Count; i++)
            if (parts[i].Name == wanted || (wanted == "Torso" && parts[i].Name == "Body")) return parts[i].Transform;
        return parts[0].Transform;
    }

    public override void Throw(GameObject weapon, Vector3 from, Vector3 target)
    {
        var end = target + (target - from) * Overshoot;
        var control = (from + end) * 0.5f + Vector3.UnitY * (Vector3.Distance(from, end) * ArcHeight);
        _path.Clear();
        for (var i = 0; i <= PathPoints; i++) _path.Add(Bezier.GetPoint(from, control, end, i / (float)PathPoints));
        var thrown = weapon.GetComponent<Weapon>()!;
        // a hand's curve ends on the floor, so every throw of the game lands somewhere; this one ends in the air past
        // its target, and a miss, weightless, would hang there for good (and keep its copy out of the pool): with
        // gravity it falls to the floor once its flight is over (the flight itself sets the speed every step)
        thrown.EnablePhysics();
        thrown.Throw(_path);
    }
}
