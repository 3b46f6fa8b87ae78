using System.Numerics;
using Engine;
using Game.Code.Gameplay;

namespace Game.Content.Monsters;

/// <summary>The monster templates: low-poly models made of separate body parts, facing local +z. Heads take half as
/// much again; the shield-bearer's shield takes nothing.</summary>
/// <remarks>Hit points count in knife throws (10 each, 15 on a head, twice that charged): a grunt and a shield-bearer
/// take two, a flyer one, the brute about seven. A fight starts when the player reaches the monster's trigger, the
/// distance ahead of it plus half the trigger's depth: the brute, which can stand three quarters along the shortest
/// corridor (6 units in), keeps that within it, so that its fight never starts before the player has turned the
/// corner and can see it.</remarks>
public static class MonsterRoster
{
    public const float HEAD_MULTIPLIER = 1.5f;

    public const float GRUNT_HEALTH = 20f;
    public const float SHIELD_BEARER_HEALTH = 20f;
    public const float FLYER_HEALTH = 10f;
    public const float BRUTE_HEALTH = 70f;
    public const float DUMMY_HEALTH = 30f;

    public const float GRUNT_DISTANCE = 4f;
    public const float SHIELD_BEARER_DISTANCE = 4f;
    public const float FLYER_DISTANCE = 4.5f;
    public const float BRUTE_DISTANCE = 4f;
    public const float DUMMY_DISTANCE = 4f;

    /// <summary>The basic foot soldier.</summary>
    public static readonly Prefab Grunt = new("Grunt", root =>
    {
        var m = new MonsterBuilder(root, GRUNT_HEALTH, GRUNT_DISTANCE, MonsterLook.GruntSkin);
        var legL = m.Box("Leg Left", new Vector3(0.18f, 0.68f, 0.2f), new Vector3(-0.13f, 0.34f, 0f));
        var legR = m.Box("Leg Right", new Vector3(0.18f, 0.68f, 0.2f), new Vector3(0.13f, 0.34f, 0f));
        var torso = m.Box("Torso", new Vector3(0.56f, 0.62f, 0.34f), new Vector3(0f, 1.05f, 0f));
        m.Detail(torso, "Belt", new Vector3(0.58f, 0.08f, 0.36f), new Vector3(0f, -0.24f, 0f), MonsterLook.Armour);
        var head = m.Box("Head", new Vector3(0.34f, 0.32f, 0.32f), new Vector3(0f, 1.56f, 0.02f), damageMultiplier: HEAD_MULTIPLIER);
        m.Eyes(head, 0.14f, 0.04f, 0.17f);
        var armL = m.Box("Arm Left", new Vector3(0.15f, 0.62f, 0.16f), new Vector3(-0.39f, 1.02f, 0f));
        var armR = m.Box("Arm Right", new Vector3(0.15f, 0.62f, 0.16f), new Vector3(0.39f, 1.02f, 0f));
        m.Finish(new MonsterClips { Torso = torso, Head = head, ArmLeft = armL, ArmRight = armR, Parts = [legL, legR, torso, head, armL, armR] },
            MonsterTrees.Standing());
    });

    /// <summary>Carries a shield that blocks every throw: only its head and legs can be hurt.</summary>
    public static readonly Prefab ShieldBearer = new("Shield-Bearer", root =>
    {
        var m = new MonsterBuilder(root, SHIELD_BEARER_HEALTH, SHIELD_BEARER_DISTANCE, MonsterLook.ShieldBearerSkin);
        m.Monster._settings._kind = MonsterKind.ShieldBearer;
        var legL = m.Box("Leg Left", new Vector3(0.18f, 0.68f, 0.2f), new Vector3(-0.13f, 0.34f, 0f));
        var legR = m.Box("Leg Right", new Vector3(0.18f, 0.68f, 0.2f), new Vector3(0.13f, 0.34f, 0f));
        var torso = m.Box("Torso", new Vector3(0.56f, 0.62f, 0.34f), new Vector3(0f, 1.05f, 0f));
        m.Detail(torso, "Breastplate", new Vector3(0.5f, 0.4f, 0.04f), new Vector3(0f, 0.08f, 0.18f), MonsterLook.Armour);
        var head = m.Box("Head", new Vector3(0.32f, 0.3f, 0.3f), new Vector3(0f, 1.56f, 0.02f), damageMultiplier: HEAD_MULTIPLIER);
        m.Detail(head, "Helmet", new Vector3(0.36f, 0.1f, 0.34f), new Vector3(0f, 0.17f, 0f), MonsterLook.Armour);
        m.Eyes(head, 0.13f, 0.02f, 0.16f);
        var armL = m.Box("Arm Left", new Vector3(0.15f, 0.62f, 0.16f), new Vector3(-0.39f, 1.02f, 0f));
        var armR = m.Box("Arm Right", new Vector3(0.15f, 0.62f, 0.16f), new Vector3(0.39f, 1.02f, 0f));
        var shield = m.Box("Shield", new Vector3(0.74f, 0.95f, 0.08f), new Vector3(0.04f, 0.98f, 0.36f), MonsterLook.ShieldWood, damageMultiplier: 0f);
        m.Detail(shield, "Rim Top", new Vector3(0.76f, 0.06f, 0.1f), new Vector3(0f, 0.46f, 0f), MonsterLook.ShieldRim);
        m.Detail(shield, "Rim Bottom", new Vector3(0.76f, 0.06f, 0.1f), new Vector3(0f, -0.46f, 0f), MonsterLook.ShieldRim);
        m.Detail(shield, "Boss", new Vector3(0.16f, 0.16f, 0.06f), new Vector3(0f, 0f, 0.06f), MonsterLook.ShieldRim);
        if (Game.Desktop.DesktopSettings.Of(root.World).ClearerSight) MarkShield(m, shield);
        var left = m.Waypoint("Step Left", new Vector3(-0.5f, 0f, 0f));
        var right = m.Waypoint("Step Right", new Vector3(0.5f, 0f, 0f));
        m.Finish(new MonsterClips { Torso = torso, Head = head, ArmLeft = armL, ArmRight = armR, Parts = [legL, legR, torso, head, armL, armR, shield] },
            MonsterTrees.Sidestepping(left, right));
    });

    public const string SHIELD_MARK = "Shield Mark";

    /// <summary>For clearer sight, the shield reads by its shape and not by brown wood against skin: a pale frame all
    /// round and a pale cross over its face, the pattern of a thing that stops blades.</summary>
    private static void MarkShield(MonsterBuilder m, Transform shield)
    {
        m.Detail(shield, SHIELD_MARK, new Vector3(0.06f, 0.95f, 0.1f), new Vector3(-0.36f, 0f, 0f), MonsterLook.ShieldRim);
        m.Detail(shield, SHIELD_MARK, new Vector3(0.06f, 0.95f, 0.1f), new Vector3(0.36f, 0f, 0f), MonsterLook.ShieldRim);
        m.Detail(shield, SHIELD_MARK, new Vector3(0.7f, 0.06f, 0.1f), Vector3.Zero, MonsterLook.ShieldRim);
        m.Detail(shield, SHIELD_MARK, new Vector3(0.06f, 0.9f, 0.1f), Vector3.Zero, MonsterLook.ShieldRim);
    }

    /// <summary>A winged imp that flits between waypoints above the corridor floor.</summary>
    public static readonly Prefab Flyer = new("Flyer", root =>
    {
        var m = new MonsterBuilder(root, FLYER_HEALTH, FLYER_DISTANCE, MonsterLook.FlyerSkin);
        m.Monster._settings._kind = MonsterKind.Flyer;
        var torso = m.Ball("Body", 0.24f, new Vector3(0f, 1.7f, 0f));
        var head = m.Ball("Head", 0.15f, new Vector3(0f, 2.12f, 0.05f), damageMultiplier: HEAD_MULTIPLIER);
        m.Eyes(head, 0.1f, 0.02f, 0.14f, size: 0.05f);
        var wingL = m.Box("Wing Left", new Vector3(0.5f, 0.04f, 0.3f), new Vector3(-0.53f, 1.76f, 0f), MonsterLook.Wing);
        var wingR = m.Box("Wing Right", new Vector3(0.5f, 0.04f, 0.3f), new Vector3(0.53f, 1.76f, 0f), MonsterLook.Wing);
        var tail = m.Box("Tail", new Vector3(0.06f, 0.06f, 0.34f), new Vector3(0f, 1.55f, -0.45f));
        var w1 = m.Waypoint("Waypoint 1", new Vector3(-0.6f, 0.5f, 0.4f));
        var w2 = m.Waypoint("Waypoint 2", new Vector3(0.6f, 0.2f, -0.3f));
        var w3 = m.Waypoint("Waypoint 3", new Vector3(0f, 0.7f, 0.5f));
        m.Finish(new MonsterClips { Torso = torso, Head = head, WingLeft = wingL, WingRight = wingR, Parts = [torso, head, wingL, wingR, tail] },
            MonsterTrees.Flying(w1, w2, w3));
    });

    /// <summary>The boss of the last corridor: twice a grunt's bulk, armoured shoulders, many hit points.</summary>
    public static readonly Prefab Brute = new("Brute", root =>
    {
        var m = new MonsterBuilder(root, BRUTE_HEALTH, BRUTE_DISTANCE, MonsterLook.BruteSkin);
        m.Monster._settings._kind = MonsterKind.Brute;
        var legL = m.Box("Leg Left", new Vector3(0.3f, 1f, 0.32f), new Vector3(-0.22f, 0.5f, 0f));
        var legR = m.Box("Leg Right", new Vector3(0.3f, 1f, 0.32f), new Vector3(0.22f, 0.5f, 0f));
        var torso = m.Box("Torso", new Vector3(0.95f, 0.95f, 0.55f), new Vector3(0f, 1.52f, 0f));
        m.Detail(torso, "Belt", new Vector3(0.97f, 0.12f, 0.57f), new Vector3(0f, -0.38f, 0f), MonsterLook.Armour);
        var head = m.Box("Head", new Vector3(0.44f, 0.42f, 0.42f), new Vector3(0f, 2.24f, 0.04f), damageMultiplier: HEAD_MULTIPLIER);
        m.Detail(head, "Horn Left", new Vector3(0.08f, 0.22f, 0.08f), new Vector3(-0.18f, 0.28f, 0f), MonsterLook.ShieldRim);
        m.Detail(head, "Horn Right", new Vector3(0.08f, 0.22f, 0.08f), new Vector3(0.18f, 0.28f, 0f), MonsterLook.ShieldRim);
        m.Eyes(head, 0.18f, 0.05f, 0.22f, size: 0.08f);
        var armL = m.Box("Arm Left", new Vector3(0.26f, 0.98f, 0.28f), new Vector3(-0.64f, 1.45f, 0f));
        var armR = m.Box("Arm Right", new Vector3(0.26f, 0.98f, 0.28f), new Vector3(0.64f, 1.45f, 0f));
        m.Detail(armL, "Pauldron", new Vector3(0.34f, 0.16f, 0.36f), new Vector3(0f, 0.45f, 0f), MonsterLook.Armour);
        m.Detail(armR, "Pauldron", new Vector3(0.34f, 0.16f, 0.36f), new Vector3(0f, 0.45f, 0f), MonsterLook.Armour);
        m.Finish(new MonsterClips { Torso = torso, Head = head, ArmLeft = armL, ArmRight = armR, Parts = [legL, legR, torso, head, armL, armR], Scale = 1.45f },
            MonsterTrees.Standing());
    });

    /// <summary>A straw target on a post: it never moves, for getting the feel of a throw.</summary>
    public static readonly Prefab PracticeDummy = new("Practice Dummy", root =>
    {
        var m = new MonsterBuilder(root, DUMMY_HEALTH, DUMMY_DISTANCE, MonsterLook.Straw);
        var stand = m.Box("Stand", new Vector3(0.6f, 0.08f, 0.6f), new Vector3(0f, 0.04f, 0f), MonsterLook.Wood);
        var post = m.Box("Post", new Vector3(0.12f, 0.9f, 0.12f), new Vector3(0f, 0.55f, 0f), MonsterLook.Wood);
        var torso = m.Box("Torso", new Vector3(0.5f, 0.55f, 0.3f), new Vector3(0f, 1.3f, 0f));
        var head = m.Ball("Head", 0.17f, new Vector3(0f, 1.78f, 0f), damageMultiplier: HEAD_MULTIPLIER);
        m.Eyes(head, 0.12f, 0.03f, 0.16f);
        var armL = m.Box("Arm Left", new Vector3(0.3f, 0.12f, 0.12f), new Vector3(-0.44f, 1.42f, 0f));
        var armR = m.Box("Arm Right", new Vector3(0.3f, 0.12f, 0.12f), new Vector3(0.44f, 1.42f, 0f));
        m.Finish(new MonsterClips { Torso = torso, Head = head, ArmLeft = armL, ArmRight = armR, Parts = [stand, post, torso, head, armL, armR] },
            MonsterTrees.Standing());
    });

    public static IReadOnlyList<Prefab> All { get; } = [Grunt, ShieldBearer, Flyer, Brute, PracticeDummy];
}
