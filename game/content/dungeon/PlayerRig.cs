using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Components;
using Game.Content.Weapons;

namespace Game.Content.Dungeon;

/// <summary>The player of a dungeon scene: the walking root with its health, the camera target at eye height with the
/// two hands and their weapon throwers in front of it, and a lantern glow so the corridor right around the player is lit.</summary>
public static class PlayerRig
{
    public const float EYE_HEIGHT = 1.6f;
    /// <summary>The player's hearts unless the mode brings more.</summary>
    public const int MAX_HEALTH = 3;
    public const float BODY_RADIUS = 0.4f;

    /// <summary>World units per second the walk should average over the level's corridors.</summary>
    public const float WALKING_PACE = 2.4f;

    public static PlayerController Build(World world, float averageCorridorLength, int hearts = MAX_HEALTH)
    {
        var player = world.CreateObject("Player");
        player.Layer = Layer.Player;

        // the body the monsters' combat triggers catch; the walk places it, so it is kinematic
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var collider = player.AddComponent<CapsuleCollider>();
        collider.Radius = BODY_RADIUS;
        collider.Height = EYE_HEIGHT + 0.2f;
        collider.Center = new Vector3(0f, collider.Height / 2f, 0f);

        var health = player.AddComponent<PlayerHealth>();
        health._maxHealth = hearts;
        var controller = player.AddComponent<PlayerController>();
        controller._health = health;

        var mover = player.AddComponent<PlayerCorridorMover>();
        // the mover's speed is in corridors per second: pick the one that walks an average corridor at a human pace
        mover._movingSpeed = WALKING_PACE / averageCorridorLength;

        var target = world.CreateObject("Camera Target", player.Transform);
        target.Transform.LocalPosition = new Vector3(0f, EYE_HEIGHT, 0f);
        player.AddComponent<PlayerCamera>()._cameraTarget = target.Transform;

        target.AddComponent<HandsLayout>()._hands = PlayerHands.Build(world, player, target.Transform);

        var lantern = world.CreateObject("Lantern", player.Transform);
        lantern.Transform.LocalPosition = new Vector3(0f, 2.2f, 0.3f);
        var light = lantern.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = DungeonLook.TorchLight;
        light.Intensity = 0.8f;
        light.Range = 7f;
        return controller;
    }
}
