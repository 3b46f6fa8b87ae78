using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Content.Weapons;
using GameInput = Game.Code.Input;

namespace Tests.Game.Weapons;

/// <summary>A throwing range in a headless host: the player's real hands under a camera at eye height, a floor, a
/// wall ahead and, on request, a stand-in monster; with a player's pointer gestures to drive it.</summary>
public sealed class ThrowRange
{
    public const float EYE_HEIGHT = 1.6f;
    public const float WALL_DISTANCE = 4f;
    private const string Scene = "Throw Range";

    /// <param name="generalTuning">The hands throw with the thrower's general defaults instead of their own tuning,
    /// for tests of the throw rule itself.</param>
    public ThrowRange(Prefab[]? primary = null, Prefab[]? secondary = null, bool floor = true, Vector3? monsterAt = null, int frameRate = 60,
        int width = 1280, int height = 720, bool generalTuning = false)
    {
        _generalTuning = generalTuning;
        Host = GameHost.Create(options: new HeadlessOptions { FrameRate = frameRate });
        Host.World.Screen.Width = width;
        Host.World.Screen.Height = height;
        Host.World.Scenes.Register(Scene, w => Build(w, primary, secondary, floor, monsterAt));
        Host.MovePointer(width / 2f, height * 5f / 6f);
        Host.Start(Scene);
    }

    private readonly bool _generalTuning;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Camera Camera { get; private set; } = null!;
    public WeaponThrower Left { get; private set; } = null!;
    public WeaponThrower Right { get; private set; } = null!;
    public GameObject Wall { get; private set; } = null!;
    public Monster? Monster { get; private set; }
    public GameObject Player { get; private set; } = null!;

    private void Build(World w, Prefab[]? primary, Prefab[]? secondary, bool floor, Vector3? monsterAt)
    {
        w.CreateObject("Input").AddComponent<GameInput>();
        Player = w.CreateObject("Player");
        var target = w.CreateObject("Camera Target", Player.Transform);
        target.Transform.LocalPosition = new Vector3(0f, EYE_HEIGHT, 0f);
        Camera = w.CreateObject("Camera", target.Transform).AddComponent<Camera>();
        Camera.FieldOfView = 65f;
        var hands = PlayerHands.Build(w, Player, target.Transform);
        (Left, Right) = (hands[0], hands[1]);
        foreach (var hand in hands)
        {
            if (primary != null) hand._weaponTemplates = primary;
            if (secondary != null) hand._secondaryWeaponTemplates = secondary;
            if (_generalTuning) UseGeneralTuning(hand);
        }

        if (floor)
        {
            var ground = w.CreateObject("Floor");
            ground.Layer = Layer.Floor;
            ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.2f, 40f);
        }
        Wall = w.CreateObject("Wall");
        Wall.Transform.Position = new Vector3(0f, 2f, WALL_DISTANCE + 0.2f);
        Wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 4f, 0.4f);

        if (monsterAt is { } at)
        {
            var monster = w.CreateObject("Monster");
            monster.Layer = Layer.Monster;
            monster.Transform.Position = at;
            Monster = monster.AddComponent<Monster>();
            // a target that takes every throw of a test without dying of it
            Monster._settings._maxHealth = 10_000f;
            Monster.OnSpawn();
            var body = w.CreateObject("Body", monster.Transform);
            body.Layer = Layer.Monster;
            body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            body.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.6f);
        }
    }

    /// <summary>Puts the thrower's own defaults back over the hand's tuning.</summary>
    private static void UseGeneralTuning(WeaponThrower hand) => hand._throwSettings = new WeaponThrower()._throwSettings;

    /// <summary>Starts a combat, which opens the drag areas.</summary>
    public void StartCombat()
    {
        var monster = Monster ?? World.CreateObject("Combat Stand-in").AddComponent<Monster>();
        EventManager.Instance.Raise(new OnCombatStarted(monster));
        Host.Step();
    }

    /// <summary>Where <paramref name="hand"/>'s weapon slot shows on screen.</summary>
    public Vector2 SlotOnScreen(WeaponThrower hand)
    {
        var p = Camera.WorldToScreenPoint(hand._weaponSlot!.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the pointer to <paramref name="to"/> over <paramref name="frames"/> frames in equal steps.</summary>
    public Vector2 MoveTo(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            Host.MovePointer(p.X, p.Y);
            Host.Step();
        }
        return to;
    }

    /// <summary>Presses on <paramref name="hand"/>'s weapon and holds still for a frame.</summary>
    public Vector2 Press(WeaponThrower hand)
    {
        var at = SlotOnScreen(hand);
        Host.MovePointer(at.X, at.Y);
        Host.Step();
        Host.PressPointer();
        Host.Step();
        return at;
    }

    /// <summary>Circles the pointer round <paramref name="centre"/> (clockwise on screen) for <paramref name="frames"/> frames.</summary>
    public Vector2 Circle(Vector2 centre, float radius, float turnsPerSecond, int frames, Func<bool>? until = null)
    {
        var p = centre;
        for (var i = 1; i <= frames; i++)
        {
            var angle = -MathF.Tau * turnsPerSecond * i / Host.FrameRate;
            p = centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle) - 1f) * radius;
            Host.MovePointer(p.X, p.Y);
            Host.Step();
            if (until?.Invoke() == true) break;
        }
        return p;
    }

    /// <summary>Moves the pointer by <paramref name="perFrame"/> pixels each frame for enough frames to fill the
    /// pointer's movement history, so its average is exactly that movement, and releases with the last step.</summary>
    public void SwipeAndRelease(Vector2 from, Vector2 perFrame, int frames = 30)
    {
        var p = from;
        for (var i = 0; i < frames; i++)
        {
            p += perFrame;
            Host.MovePointer(p.X, p.Y);
            if (i == frames - 1) Host.ReleasePointer();
            Host.Step();
        }
    }
}
