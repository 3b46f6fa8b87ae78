using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Global;
using Game.Content.Monsters;
using Game.Content.Weapons;

namespace Tests.Game.Monsters;

/// <summary>A flat test floor in a headless host wired like the game (layers, settings), with a wallet, where tests
/// stand monsters and hit them with weapons they set up.</summary>
public sealed class MonsterArena
{
    public const string SCENE = "Arena";
    public const string OTHER_SCENE = "Elsewhere";
    public const float EYE_HEIGHT = 1.6f;

    public MonsterArena(int seed = 1, int frameRate = 60)
    {
        Host = GameHost.Create(new WorldOptions { Seed = seed }, options: new HeadlessOptions { FrameRate = frameRate });
        Host.World.Scenes.Register(SCENE, Build);
        Host.World.Scenes.Register(OTHER_SCENE, Build);
        Host.Start(SCENE);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    private static void Build(World world)
    {
        world.CreateObject("PlayerWallet").AddComponent<PlayerWallet>();
        var floor = world.CreateObject("Floor");
        floor.Layer = Layer.Floor;
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 0.2f, 60f);
    }

    /// <summary>A copy of <paramref name="template"/> standing at <paramref name="position"/>, facing -z.</summary>
    public Monster Spawn(Prefab template, Vector3 position)
    {
        var copy = World.Instantiate(template, position, Quat.LookRotation(-Vector3.UnitZ));
        return copy.GetComponent<Monster>()!;
    }

    public Monster Grunt(Vector3 position = default) => Spawn(MonsterRoster.Grunt, position);

    /// <summary>The player standing at the origin: hit points, and the main camera at eye height looking along +z.
    /// Takes a frame, for their start steps.</summary>
    public PlayerHealth AddPlayer()
    {
        var player = World.CreateObject("Player");
        var health = player.AddComponent<PlayerHealth>();
        player.AddComponent<PlayerController>()._health = health;
        var camera = World.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, EYE_HEIGHT, 0f);
        camera.AddComponent<Camera>();
        World.CreateObject("Camera Manager").AddComponent<CameraManager>();
        Host.Step();
        return health;
    }

    /// <summary>A wall across the arena at <paramref name="z"/>, for throws that strike no monster.</summary>
    public GameObject Wall(float z = 12f)
    {
        var wall = World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 4f, 0.4f);
        return wall;
    }

    /// <summary>A real knife from the pool, thrown from just below the eyes straight at <paramref name="target"/> and
    /// on past it, so that it strikes whatever lies on that line; its first contact comes within the next frames.</summary>
    public Weapon Throw(Vector3 target)
    {
        var start = new Vector3(0f, EYE_HEIGHT - 0.2f, 0.5f);
        var knife = World.Pool.Spawn(WeaponTemplates.Knife, start, Quaternion.Identity).GetComponent<Weapon>()!;
        knife.Throw([start, start + (target - start) * 1.5f]);
        return knife;
    }

    /// <summary>Steps until <paramref name="weapon"/> has made its first contact; fails after a second.</summary>
    public void Land(Weapon weapon) => Assert.True(Host.RunUntil(() => weapon.HasCollided, maxFrames: Host.FrameRate), "the throw struck nothing");

    /// <summary>A weapon whose throw deals <paramref name="baseDamage"/> (uncharged).</summary>
    public Weapon Weapon(float baseDamage = 10f)
    {
        var go = World.CreateObject("Weapon");
        go.Transform.Position = new Vector3(0f, 1f, -10f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        var weapon = go.AddComponent<Weapon>();
        weapon._rigidbody = body;
        weapon._settings._baseDamage = baseDamage;
        weapon._settings._chargedDamageMultiplier = 2f;
        weapon._collider = go.AddComponent<SphereCollider>();
        weapon._collider.Enabled = false;
        return weapon;
    }

    /// <summary>The first contact of <paramref name="weapon"/> with the body part named <paramref name="part"/>.</summary>
    public static ContactPoint Contact(Weapon weapon, Monster monster, string part = "Torso")
    {
        var collider = Part(monster, part).GetComponent<Collider>()!;
        var point = collider.ClosestPoint(collider.Transform.Position - Vector3.UnitZ * 5f);
        return new ContactPoint(point, -Vector3.UnitZ, weapon._collider!, collider, 0f);
    }

    public static GameObject Part(Monster monster, string name) =>
        monster.GameObject.GetComponentsInChildren<MonsterBodyPart>(includeInactive: true).Single(p => p.Name == name).GameObject;
}
