using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.BehaviourTrees;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Gameplay;

namespace Game.Content.Monsters;

/// <summary>Builds one monster copy from separate body parts: the root with its <see cref="Monster"/>, attack, behaviour
/// tree, combat trigger and health bar, and the model (visual and animator) holding the parts, each a kinematic body
/// with a collider, the eyes and the death burst.</summary>
/// <remarks>The parts stand side by side under the model rather than nested, so that each falls as its own body when
/// the monster falls apart; they are authored with small gaps so that they do not push each other away.</remarks>
public sealed class MonsterBuilder
{
    /// <summary>Depth of the combat trigger along the monster's facing: the player is caught anywhere within half of
    /// it either side of <see cref="MonsterSettings.Distance"/>.</summary>
    public const float TRIGGER_DEPTH = 1.6f;
    private static readonly Vector3 _triggerSize = new(3.2f, 2f, TRIGGER_DEPTH);

    private readonly List<MonsterBodyPart> _parts = new();
    private readonly List<MeshRenderer> _body = new();
    // height of the highest part's top above the monster's origin, where the health bar goes
    private float _top;

    public MonsterBuilder(GameObject root, float maxHealth, float distance, Material skin)
    {
        Root = root;
        Skin = skin;
        Monster = root.AddComponent<Monster>();
        Monster._settings._maxHealth = maxHealth;
        Monster._settings._distance = distance;
        Monster._originalMaterial = skin;
        Monster._deathBehaviours = MonsterBehaviours.Deaths;
        Monster._behaviourTree = root.AddComponent<BehaviourTree>();
        Attack = root.AddComponent<MonsterAttack>();

        var trigger = root.World.CreateObject("Combat Trigger", root.Transform);
        trigger.Transform.LocalPosition = new Vector3(0f, _triggerSize.Y / 2f, distance);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.Size = _triggerSize;
        volume.IsTrigger = true;
        Monster._combatTrigger = trigger.AddComponent<CombatTrigger>();

        Model = root.World.CreateObject("Model", root.Transform);
        Visual = Model.AddComponent<MonsterVisual>();
        Animator = Model.AddComponent<Animator>();
        Monster._animator = Animator;
    }

    public GameObject Root { get; }
    public GameObject Model { get; }
    public Monster Monster { get; }
    public MonsterAttack Attack { get; }
    public MonsterVisual Visual { get; }
    public Animator Animator { get; }
    public Material Skin { get; }

    /// <summary>A box body part drawn with the monster's skin (or <paramref name="material"/>, which then keeps its
    /// colour through ice and death).</summary>
    public Transform Box(string name, Vector3 size, Vector3 position, Material? material = null, float damageMultiplier = 1f)
    {
        var part = Part(name, position, MonsterLook.Box(Root.World, size), material, damageMultiplier);
        part.AddComponent<BoxCollider>().Size = size;
        _top = MathF.Max(_top, position.Y + size.Y / 2f);
        return part.Transform;
    }

    public Transform Ball(string name, float radius, Vector3 position, Material? material = null, float damageMultiplier = 1f)
    {
        var part = Part(name, position, MonsterLook.Sphere(Root.World, radius), material, damageMultiplier);
        part.AddComponent<SphereCollider>().Radius = radius;
        _top = MathF.Max(_top, position.Y + radius);
        return part.Transform;
    }

    /// <summary>A drawn piece without a body of its own, carried by <paramref name="part"/> (eyes, armour plates).</summary>
    public Transform Detail(Transform part, string name, Vector3 size, Vector3 localPosition, Material material)
    {
        var detail = part.GameObject.World.CreateObject(name, part);
        detail.Transform.LocalPosition = localPosition;
        var renderer = detail.AddComponent<MeshRenderer>();
        renderer.Mesh = MonsterLook.Box(detail.World, size);
        renderer.Material = material;
        return detail.Transform;
    }

    /// <summary>Two glowing eyes on the front of <paramref name="head"/>, white at rest, yellow and red as the attack
    /// charges, with a flash at each rise.</summary>
    public void Eyes(Transform head, float spacing, float height, float front, float size = 0.06f)
    {
        var eyes = Root.World.CreateObject("Eyes", head);
        eyes.Transform.LocalPosition = new Vector3(0f, height, front);
        Visual._eyes = eyes;
        Visual._whiteEyes = MonsterEffects.EyeGlow(eyes.Transform, "White", spacing, size, MonsterLook.EyesWhite);
        Visual._yellowEyes = MonsterEffects.EyeGlow(eyes.Transform, "Yellow", spacing, size, MonsterLook.EyesYellow);
        Visual._redEyes = MonsterEffects.EyeGlow(eyes.Transform, "Red", spacing, size, MonsterLook.EyesRed);
        Visual._yellowEyes.GameObject.SetActive(false);
        Visual._redEyes.GameObject.SetActive(false);
        Visual._vfxEyes = MonsterEffects.EyeFlash(eyes.Transform, spacing);
    }

    /// <summary>A waypoint of the AI's flight, placed relative to the monster.</summary>
    public Transform Waypoint(string name, Vector3 localPosition)
    {
        var point = Root.World.CreateObject(name, Root.Transform);
        point.Transform.LocalPosition = localPosition;
        return point.Transform;
    }

    /// <summary>Hands the parts and renderers to the monster, the clips to the animator and the tree its root.</summary>
    public void Finish(MonsterClips clips, BehaviourTask tree)
    {
        Monster._bodyParts = _parts.ToArray();
        Monster._renderers = _body.ToArray();
        clips.AddTo(Animator);
        Monster._behaviourTree!.SetRoot(tree);
        Visual._vfxDeath = MonsterEffects.DeathBurst(Model.Transform, _top * 0.55f, clips.Scale);
        MonsterHealthBar.Build(Root.Transform, _top, clips.Scale);
    }

    private GameObject Part(string name, Vector3 position, Mesh mesh, Material? material, float damageMultiplier)
    {
        var part = Root.World.CreateObject(name, Model.Transform);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material ?? Skin;
        if (material == null) _body.Add(renderer);
        var body = part.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // a crowd's animated parts cost next to nothing while no weapon (or fallen part) is near them
        body.DormantWhenAlone = true;
        if (damageMultiplier != 1f) part.AddComponent<DamageMultiplier>()._amount = damageMultiplier;
        _parts.Add(part.AddComponent<MonsterBodyPart>());
        return part;
    }
}
