using System.Numerics;
using Engine;
using Engine.Maths;
using Engine.Rendering;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Gameplay.GameManagers.GameManagers;
using Game.Code.Gameplay.Player;
using Game.Code.Settings;
using Game.Content.Dungeon;
using Game.Content.Monsters;

namespace Game.Content;

/// <summary>Builds the practice scene: a short dead-end stretch of dungeon, the player standing at its start, and the
/// practice slot a little ahead where one monster after another rises. The player stands inside the combat trigger
/// of every monster placed there, so each fights at once.</summary>
public static class PracticeSceneBuilder
{
    /// <summary>How far ahead of the player the practice monsters stand.</summary>
    public const float SLOT_DISTANCE = 4f;

    public static void Build(World world)
    {
        world.CreateObject("PlayerWallet").AddComponent<PlayerWallet>();
        world.CreateObject("Input").AddComponent<Input>();

        var room = world.CreateObject("Practice Room");
        Place(world, DungeonRooms.Start, room, 0f);
        Place(world, DungeonRooms.Forward, room, DungeonRooms.ROOM_SIZE);
        Place(world, DungeonRooms.End, room, 2f * DungeonRooms.ROOM_SIZE);

        // the player never walks here; the rig's walking pace only has to be a sane number
        PlayerRig.Build(world, 2f * DungeonRooms.ROOM_SIZE);

        var fog = RenderSettings.Of(world);
        var settings = GameplaySettings.Of(world);
        fog.Fog = true;
        fog.FogColor = settings.FogColor;
        fog.FogStartDistance = settings.FogStart;
        fog.FogEndDistance = settings.FogEnd;

        var canvas = DungeonSceneBuilder.BuildViewAndCanvas(world);

        var spawnObject = world.CreateObject("Enemy Spawn");
        var slot = world.CreateObject("Monster Slot", spawnObject.Transform);
        slot.Transform.SetPositionAndRotation(new Vector3(0f, 0f, SLOT_DISTANCE), Quat.LookRotation(-Vector3.UnitZ));
        spawnObject.AddComponent<MonsterSequentialPicker>()._monstersList = [.. MonsterModes.Practice];
        spawnObject.AddComponent<PracticeMonsterSpawner>()._monsterSlot = slot.Transform;

        var managerObject = world.CreateObject("Game Manager");
        var manager = managerObject.AddComponent<PracticeGameManager>();
        manager._enemySpawnTransform = spawnObject.Transform;
        RunUI.Build(world, canvas.Transform, manager.Restart, manager.BackToMenu, progressBar: false);
        DungeonSceneBuilder.FinishRun(world, managerObject, canvas);
    }

    private static void Place(World world, Prefab template, GameObject parent, float z)
    {
        var copy = world.Instantiate(template, new Vector3(0f, 0f, z), Quaternion.Identity);
        copy.Transform.SetParent(parent.Transform, worldPositionStays: true);
    }
}
