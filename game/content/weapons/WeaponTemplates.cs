using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Utilities;
using Game.Content.Dungeon;
using Game.Content.Monsters;

namespace Game.Content.Weapons;

/// <summary>The weapon templates of the two hands: the primary set (a knife that sticks, an axe that bounces off and
/// falls) and the secondary set (a fire flask and an ice shard that break on contact), with their tuning.</summary>
/// <remarks>Tuned for a mouse at 60 frames per second: a brisk circle of about 80 pixels charges a weapon in well
/// under a second, and a flick of 300 to 500 pixels throws it 5 to 8 units down the corridor. The knife is quick and
/// cheap to respawn; the axe hits harder, flies slower and comes back later; the flask is the slowest; the shard the
/// fastest of the secondary set. Besides its damage, the flask sets what it strikes burning and the shard freezes
/// every monster around its hit (the shared hit behaviours of <see cref="MonsterBehaviours"/>).</remarks>
public static class WeaponTemplates
{
    /// <summary>Models are drawn at this scale: twice the size they are modelled at, to match the hands' depth.</summary>
    public const float MODEL_SCALE = 2f;

    public const float MASS = 1f;

    /// <summary>The axe's long haft would make it far slower to spin up than the rest at the same mass.</summary>
    public const float AXE_MASS = 0.55f;

    /// <summary>Spin in the hand fades over about half a second once the circling stops.</summary>
    public const float ANGULAR_DRAG = 1.5f;

    private static readonly CollisionBehaviour _despawn = new Despawn();
    private static readonly CollisionBehaviour _despawnIn2Seconds = new DespawnIn2Seconds();
    private static readonly CollisionBehaviour _bounce = new Code.Gameplay.Physics { _bounceMultiplier = 2f };
    private static readonly CollisionBehaviour _stick = new Stick();

    public static readonly Prefab FireBurst = Burst("Fire Burst", new Color(1f, 0.6f, 0.15f), new Color(0.9f, 0.15f, 0f, 0f));
    public static readonly Prefab IceBurst = Burst("Ice Burst", new Color(0.75f, 0.95f, 1f), new Color(0.3f, 0.6f, 1f, 0f));

    public static readonly Prefab Knife = Template("Knife", new WeaponSettings
    {
        _baseDamage = 10f, _chargedDamageMultiplier = 2f, _chargedAngularSpeedPercentage = 0.6f,
        _flightDuration = 0.45f, _spawnInterval = 0.5f,
    }, new Vector3(0.03f, 0.17f, 0.02f), new Vector3(0f, 0.035f, 0f), BuildKnife,
        environment: [_stick, _despawnIn2Seconds], monster: [_stick], hits: [MonsterBehaviours.Damage], hitEffect: null);

    public static readonly Prefab Axe = Template("Axe", new WeaponSettings
    {
        _baseDamage = 15f, _chargedDamageMultiplier = 2f, _chargedAngularSpeedPercentage = 0.55f,
        _flightDuration = 0.55f, _spawnInterval = 0.8f,
    }, new Vector3(0.09f, 0.22f, 0.03f), new Vector3(0.02f, 0.05f, 0f), BuildAxe,
        environment: [_bounce, _despawnIn2Seconds], monster: [_bounce, _despawnIn2Seconds], hits: [MonsterBehaviours.Damage],
        hitEffect: null, mass: AXE_MASS);

    public static readonly Prefab FireFlask = Template("Fire Flask", new WeaponSettings
    {
        _baseDamage = 5f, _chargedDamageMultiplier = 2f, _chargedAngularSpeedPercentage = 0.6f,
        _flightDuration = 0.6f, _spawnInterval = 1f,
    }, new Vector3(0.085f, 0.13f, 0.085f), new Vector3(0f, 0.02f, 0f), BuildFlask,
        environment: [_despawn], monster: [_despawn],
        hits: [MonsterBehaviours.Damage, MonsterBehaviours.FireFlaskBurn], hitEffect: FireBurst);

    public static readonly Prefab IceShard = Template("Ice Shard", new WeaponSettings
    {
        _baseDamage = 8f, _chargedDamageMultiplier = 2f, _chargedAngularSpeedPercentage = 0.6f,
        _flightDuration = 0.4f, _spawnInterval = 0.8f,
    }, new Vector3(0.045f, 0.15f, 0.045f), new Vector3(0f, 0.015f, 0f), BuildShard,
        environment: [_despawn], monster: [_despawn],
        hits: [MonsterBehaviours.Damage, MonsterBehaviours.IceShardFreeze], hitEffect: IceBurst);

    public static Prefab[] Primary => [Knife, Axe];
    public static Prefab[] Secondary => [FireFlask, IceShard];

    private static Prefab Template(string name, WeaponSettings settings, Vector3 hitbox, Vector3 hitboxCentre,
        Action<GameObject> buildModel, CollisionBehaviour[] environment, CollisionBehaviour[] monster, HitBehaviour[] hits,
        Prefab? hitEffect, float mass = MASS) =>
        new(name, root =>
        {
            // the root's layer is the weapon's for good; its children move between the held and the landed layers
            root.Layer = Layer.ThrowingWeapon;
            var body = root.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.UseGravity = false;
            body.AngularDrag = ANGULAR_DRAG;
            body.ContinuousCollisionDetection = true;

            // the hit box is a child so that it takes the landed weapon's layer (the root keeps its own)
            var hitboxObject = root.World.CreateObject("Hitbox", root.Transform);
            var collider = hitboxObject.AddComponent<BoxCollider>();
            collider.Size = hitbox * MODEL_SCALE;
            collider.Center = hitboxCentre * MODEL_SCALE;

            var weapon = root.AddComponent<Weapon>();
            weapon._settings = settings;
            weapon._environmentCollision = environment;
            weapon._monsterCollision = monster;
            weapon._hitBehaviours = hits;
            weapon._vfxHitTemplate = hitEffect;
            weapon._rigidbody = body;
            weapon._collider = collider;

            var model = root.World.CreateObject("Model", root.Transform);
            model.Transform.LocalScale = new Vector3(MODEL_SCALE);
            buildModel(model);
            var visual = model.AddComponent<WeaponVisual>();
            visual._weapon = weapon;
            AddChargeEffect(root, visual);
            visual._vfxTrail = AddTrail(root);
        });

    private static void BuildKnife(GameObject model)
    {
        WeaponLook.AddPart(model, "Grip", DungeonLook.Box(model.World, new Vector3(0.018f, 0.06f, 0.016f)), WeaponLook.Leather, new Vector3(0f, -0.02f, 0f));
        WeaponLook.AddPart(model, "Pommel", DungeonLook.Box(model.World, new Vector3(0.024f, 0.012f, 0.02f)), WeaponLook.DarkSteel, new Vector3(0f, -0.055f, 0f));
        WeaponLook.AddPart(model, "Guard", DungeonLook.Box(model.World, new Vector3(0.055f, 0.01f, 0.02f)), WeaponLook.DarkSteel, new Vector3(0f, 0.013f, 0f));
        WeaponLook.AddPart(model, "Blade", WeaponLook.KnifeBlade, WeaponLook.Steel, new Vector3(0f, 0.018f, 0f));
    }

    private static void BuildAxe(GameObject model)
    {
        WeaponLook.AddPart(model, "Haft", DungeonLook.Box(model.World, new Vector3(0.018f, 0.22f, 0.018f)), WeaponLook.Handle, new Vector3(0f, 0.04f, 0f));
        WeaponLook.AddPart(model, "Head", WeaponLook.AxeHead, WeaponLook.Steel, new Vector3(0.012f, 0.12f, 0f));
        WeaponLook.AddPart(model, "Wrap", DungeonLook.Box(model.World, new Vector3(0.022f, 0.04f, 0.022f)), WeaponLook.Leather, new Vector3(0f, -0.04f, 0f));
    }

    private static void BuildFlask(GameObject model)
    {
        WeaponLook.AddPart(model, "Body", WeaponLook.FlaskBody, WeaponLook.FireGlass, Vector3.Zero);
        WeaponLook.AddPart(model, "Neck", WeaponLook.FlaskNeck, WeaponLook.FireGlass, new Vector3(0f, 0.045f, 0f));
        WeaponLook.AddPart(model, "Cork", DungeonLook.Box(model.World, new Vector3(0.02f, 0.018f, 0.02f)), WeaponLook.Cork, new Vector3(0f, 0.07f, 0f));
    }

    private static void BuildShard(GameObject model)
    {
        WeaponLook.AddPart(model, "Crystal", WeaponLook.Shard, WeaponLook.Ice, Vector3.Zero);
    }

    public const string GLINT_OUTLINE = "Glint Outline";

    /// <summary>A glint of two crossed streaks that spins facing the camera, and sparks, while the weapon is charged.</summary>
    private static void AddChargeEffect(GameObject root, WeaponVisual visual)
    {
        var container = root.World.CreateObject("Charge", root.Transform);
        var glint = root.World.CreateObject("Glint", container.Transform);
        WeaponLook.AddPart(glint, "Streak", DungeonLook.Box(glint.World, new Vector3(0.4f, 0.016f, 0.004f)), WeaponLook.ChargeGlow, Vector3.Zero);
        WeaponLook.AddPart(glint, "Streak", DungeonLook.Box(glint.World, new Vector3(0.016f, 0.4f, 0.004f)), WeaponLook.ChargeGlow, Vector3.Zero);
        if (Game.Desktop.DesktopSettings.Of(root.World).ClearerSight)
        {
            // a dark edge round each streak, thinner front to back so the streak shows through it: the glint then
            // stands out by light against dark over any wall or monster, not by its yellow alone
            WeaponLook.AddPart(glint, GLINT_OUTLINE, DungeonLook.Box(glint.World, new Vector3(0.44f, 0.05f, 0.002f)), WeaponLook.ChargeOutline, Vector3.Zero);
            WeaponLook.AddPart(glint, GLINT_OUTLINE, DungeonLook.Box(glint.World, new Vector3(0.05f, 0.44f, 0.002f)), WeaponLook.ChargeOutline, Vector3.Zero);
        }
        glint.SetActive(false);
        var sparks = container.AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        sparks.Looping = true;
        sparks.EmissionRate = 40f;
        sparks.StartLifetime = 0.3f;
        sparks.StartVelocity = Vector3.Zero;
        sparks.VelocityRandomness = 0.3f;
        sparks.StartSize = 0.03f;
        sparks.EndSize = 0.004f;
        sparks.StartColor = new Color(1f, 0.9f, 0.5f);
        sparks.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        visual._rotationContainer = container.Transform;
        visual._rotationVisual = glint.Transform;
        visual._rotationParticleSystem = sparks;
    }

    private static ParticleSystem AddTrail(GameObject root)
    {
        var trail = root.World.CreateObject("Trail", root.Transform);
        var particles = trail.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.EmissionRate = 90f;
        particles.StartLifetime = 0.25f;
        particles.StartVelocity = Vector3.Zero;
        particles.VelocityRandomness = 0.05f;
        particles.StartSize = 0.07f;
        particles.EndSize = 0.01f;
        particles.StartColor = new Color(0.9f, 0.9f, 1f, 0.6f);
        particles.EndColor = new Color(0.9f, 0.9f, 1f, 0f);
        trail.SetActive(false);
        return particles;
    }

    private static Prefab Burst(string name, Color start, Color end) => new(name, root =>
    {
        var particles = root.AddComponent<ParticleSystem>();
        particles.Burst = 30;
        particles.EmissionRate = 0f;
        particles.Duration = 0.1f;
        particles.StartLifetime = 0.6f;
        particles.StartVelocity = new Vector3(0f, 1f, 0f);
        particles.VelocityRandomness = 1.5f;
        particles.GravityModifier = 0.5f;
        particles.StartSize = 0.12f;
        particles.EndSize = 0.02f;
        particles.StartColor = start;
        particles.EndColor = end;
        root.AddComponent<DespawnIn>()._duration = 1f;
    });
}
