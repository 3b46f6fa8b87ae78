using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Content.Dungeon;

namespace Game.Content.Weapons;

/// <summary>The player's two hands at the bottom corners of the view, each with its weapon slot, its drag area and its
/// weapon thrower, and the toggle that switches the throwers off while the player walks.</summary>
/// <remarks>Everything hangs under the camera target, so the hands keep their place on screen whatever the walk does.
/// With the rig's 65 degree view, a point 1.2 units ahead is on screen within 0.76 units up or down and 1.36 units to
/// either side (at 16:9).</remarks>
public static class PlayerHands
{
    public const float DEPTH = 1.2f;

    /// <summary>Where the left hand's slot sits under the camera target; the right hand mirrors it.</summary>
    public static readonly Vector3 LeftSlot = new(-0.9f, -0.45f, DEPTH);

    /// <summary>Each drag area covers its half of the view from the bottom edge to a little above the middle; it
    /// reaches well past the sides so a wider window keeps the corners covered.</summary>
    private static readonly Vector3 DragAreaSize = new(2.4f, 1f, 0.02f);
    private static readonly Vector3 DragAreaCentre = new(1.2f, -0.3f, DEPTH + 0.1f);

    /// <summary>The landing mark: a thin, light disc, plain to see on the dark floor at the far end of a fight
    /// without hiding what stands there.</summary>
    private static readonly Material MarkMaterial = new("Landing Mark") { Color = new Color(0.95f, 0.85f, 0.5f), Unlit = true };
    private static readonly Mesh MarkMesh = Mesh.Cylinder(0.3f, 0.005f, 24);

    public static WeaponThrower[] Build(World world, GameObject player, Transform cameraTarget)
    {
        var left = BuildHand(world, cameraTarget, isLeft: true);
        var right = BuildHand(world, cameraTarget, isLeft: false);
        player.AddComponent<PlayerWeaponToggle>().weaponControllers = [left, right];
        player.AddComponent<PrecisionAimIndicator>()._throwers = [left, right];
        return [left, right];
    }

    private static void AddLandingMark(World world, WeaponThrower thrower)
    {
        var mark = world.CreateObject(thrower._isLeft ? "Left Landing Mark" : "Right Landing Mark");
        var renderer = mark.AddComponent<MeshRenderer>();
        renderer.Mesh = MarkMesh;
        renderer.Material = MarkMaterial;
        var landing = thrower.GameObject.AddComponent<LandingMark>();
        landing._thrower = thrower;
        landing._mark = mark;
        landing._partLabel = PartLabel(world, thrower._isLeft);
    }

    // world-space text is sized in canvas units, as the damage numbers are
    private const float LABEL_LAYER_SCALE = 0.04f;
    private const float LABEL_FONT = 4f;
    private static readonly Color LabelColor = new(1f, 0.95f, 0.7f);

    /// <summary>The word on the part a throw would meet, in a world-space layer of its own.</summary>
    private static Text PartLabel(World world, bool isLeft)
    {
        var layer = UIElements.Canvas(world, isLeft ? "Left Aim Label" : "Right Aim Label", CanvasRenderMode.WorldSpace);
        layer.Transform.LocalScale = new Vector3(LABEL_LAYER_SCALE);
        var label = world.CreateObject("Part Label", layer.Transform);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(40f, 8f);
        var text = label.AddComponent<Text>();
        text.Color = LabelColor;
        text.FontSize = LABEL_FONT;
        return text;
    }

    private static WeaponThrower BuildHand(World world, Transform cameraTarget, bool isLeft)
    {
        var side = isLeft ? -1f : 1f;
        var hand = world.CreateObject(isLeft ? "Left Hand" : "Right Hand", cameraTarget);
        hand.Transform.LocalPosition = LeftSlot with { X = side * -LeftSlot.X };

        BuildModel(hand, side);
        var slot = world.CreateObject("Weapon Slot", hand.Transform);
        // a little tilt outwards, the way a hand holds a blade ready to throw
        slot.Transform.LocalRotation = Quat.Euler(0f, 0f, side * -12f);
        // the dragged weapon follows the pointer in physics steps: drawn ahead by its last step's motion, it moves in
        // every frame and trails the pointer less than where the step left it would; a thrown one leaves the slot
        // and is drawn between its steps like everything else
        slot.Transform.DrawnPose = DrawnPoseRule.Extrapolated;

        var dragArea = world.CreateObject("Drag Area", cameraTarget);
        dragArea.Layer = Layer.Pointer;
        dragArea.Transform.LocalPosition = DragAreaCentre with { X = side * DragAreaCentre.X };
        // its own still body, so the area follows the view exactly and stays out of the player's body
        var areaBody = dragArea.AddComponent<Rigidbody>();
        areaBody.IsKinematic = true;
        areaBody.UseGravity = false;
        var area = dragArea.AddComponent<BoxCollider>();
        area.Size = DragAreaSize;

        var thrower = hand.AddComponent<WeaponThrower>();
        thrower._isLeft = isLeft;
        thrower._weaponSlot = slot.Transform;
        thrower._pointerCollider = area;
        thrower._weaponTemplates = WeaponTemplates.Primary;
        thrower._secondaryWeaponTemplates = WeaponTemplates.Secondary;
        thrower._start = world.CreateObject("Bezier Start", hand.Transform).Transform;
        thrower._mid = world.CreateObject("Bezier Mid", hand.Transform).Transform;
        thrower._end = world.CreateObject("Bezier End", hand.Transform).Transform;
        thrower._deathForce = new Vector3(0f, 0f, 20f);
        thrower._deathTorque = new Vector3(0.02f, 0f, side * 0.02f);
        AuthorThrow(thrower);
        AddLandingMark(world, thrower);
        return thrower;
    }

    /// <summary>The hands' own throw tuning, for a mouse and the corridors' width; the thrower keeps its general defaults.</summary>
    /// <remarks>Tuned so that a flick from either corner towards what the player sees goes to the part of it the flick
    /// points at: the aim help takes the part the flick's line on screen passes through and draws the curve through it
    /// and down onto the floor behind (see <see cref="ThrowAimHelp"/>), so a flick at a shield-bearer's head above its
    /// shield comes down onto the head. The arc is high enough for a usual flick
    /// to come down onto a head; a soft flick arcs too low for it and meets what stands lower (the shield, say).</remarks>
    private static void AuthorThrow(WeaponThrower thrower) => thrower._throwSettings = HandsTuning();

    /// <summary>The hands' tuning (see <see cref="AuthorThrow"/>).</summary>
    internal static ThrowSettings HandsTuning() => new()
    {
        // a flick from a corner towards the middle of the view is nearly flat: a few degrees above level still throws
        _minimumDot = 0.02f,
        // a flick aimed across the view at a monster steers the throw only as far as the monster's direction from the
        // hand; the general weight sends a corner's throw across the corridor, past it
        _pointerInfluence = new Vector2(0.22f, 0.2f),
        // the aim help draws the throw nearly all the way to the side of the point it chooses, onto its height (the
        // floor, behind the part pointed at) and all the way along the corridor to it; precision aim also closes the
        // rest of the gap at the side
        _helpOnX = 0.8f,
        _helpOnY = 1f,
        _helpOnZ = 1f,
        // a follow fraction below 1 per physics step leaves the weapon trailing the pointer, the lever the spin needs
        _followSpeed = 20f,
        // a usual flick (a third to a half of the window's height) puts the curve's control point short of the
        // monsters of a fight, so a curve drawn through a part it points at never hooks back towards the player
        _forceMultiplier = 0.55f,
        // the arc a usual flick gives rises above a shield-bearer's head and comes down onto it over the shield; a
        // soft flick stays lower; the general 0.5 sends a long flick over the head
        _heightMultiplier = 0.3f,
        // the general spin charges a weapon within two physics steps of dragging, so every throw would be charged
        _toqueMultiplier = 0.15f,
        // the general curve moves a charged throw 5 units aside: into the side wall of a 4-unit corridor
        _curveInfluence = 1.5f,
        // the same slight flick as under the general tuning is too weak to throw: the same share of the force per flick
        _minimumForce = 1.1f,
    };

    /// <summary>A low-poly fist closed round the slot: sleeve and bracer, palm, four curled fingers and a thumb.</summary>
    private static void BuildModel(GameObject hand, float side)
    {
        var model = hand.World.CreateObject("Hand Model", hand.Transform);
        model.Transform.LocalScale = new Vector3(WeaponTemplates.MODEL_SCALE);
        model.Transform.LocalPosition = new Vector3(side * 0.04f, -0.14f, 0.02f);
        model.Transform.LocalRotation = Quat.Euler(-20f, 0f, side * -12f);
        WeaponLook.AddPart(model, "Sleeve", DungeonLook.Box(model.World, new Vector3(0.085f, 0.16f, 0.08f)), WeaponLook.Sleeve, new Vector3(0f, -0.16f, -0.01f));
        WeaponLook.AddPart(model, "Bracer", DungeonLook.Box(model.World, new Vector3(0.07f, 0.07f, 0.068f)), WeaponLook.Bracer, new Vector3(0f, -0.07f, 0f));
        WeaponLook.AddPart(model, "Palm", DungeonLook.Box(model.World, new Vector3(0.068f, 0.06f, 0.04f)), WeaponLook.Skin, new Vector3(0f, -0.005f, 0f));
        for (var i = 0; i < 4; i++)
        {
            var y = 0.028f - i * 0.016f;
            WeaponLook.AddPart(model, "Finger", DungeonLook.Box(model.World, new Vector3(0.016f, 0.014f, 0.05f)), WeaponLook.Skin,
                new Vector3(side * -0.038f, y + 0.012f, 0.018f));
        }
        WeaponLook.AddPart(model, "Thumb", DungeonLook.Box(model.World, new Vector3(0.04f, 0.016f, 0.018f)), WeaponLook.Skin,
            new Vector3(side * 0.02f, 0.035f, 0.022f), Quat.Euler(0f, 0f, side * 25f));
    }
}
