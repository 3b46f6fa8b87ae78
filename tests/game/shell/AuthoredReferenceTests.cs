using System.Reflection;
using Engine;
using Engine.Hosting;
using Game.Content;

namespace Tests.Game.Shell;

/// <summary>Builds every registered scene and lists the references its components were meant to be given but were not.</summary>
/// <remarks>A reference left empty shows only when the code path that needs it runs, often deep into a run; this walk
/// finds it at once. A reference is any private field of a game or module component that holds another component, a
/// scene object or a template.</remarks>
public class AuthoredReferenceTests
{
    // references that may stay empty, each with the reason
    private static readonly Dictionary<string, string> MayBeEmpty = new()
    {
        ["GameSounds._health"] = "the player's health is picked up when a run starts; the menu has none",
        ["UIManager._completenessImage"] = "Practice has no level to walk, so its run UI has no progress bar",
        ["HudLayout._progressBar"] = "Practice has no progress bar to fit between BACK and the hearts",
        ["Weapon._vfxHitTemplate"] = "a weapon without a hit effect spawns nothing on a hit (the knife)",
        ["HudLayout._score"] = "only Arcade shows a score",
        ["PauseMenu._autoplayer"] = "the built-in player the pause took the pointer from; none while not paused",
        ["Weapon._stuckIn"] = "the monster a weapon's life is stuck in; none until it sticks in one",
        ["MonsterHealthUI._boxCamera"] = "the camera a bar's screen box was last worked out for; none until its first fight",
    };

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameHost.Create().World.Scenes.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_builds_with_every_authored_reference_filled_in(string scene)
    {
        var host = GameHost.Create();
        host.Start(scene);
        for (var i = 0; i < 5; i++) host.Step();

        Assert.Empty(host.World.TakeHookErrors());
        var empty = host.World.FindAll<Component>().SelectMany(EmptyReferences).Distinct().Order().ToList();
        Assert.True(empty.Count == 0, $"{scene}: references left empty:\n  " + string.Join("\n  ", empty));
    }

    private static IEnumerable<string> EmptyReferences(Component component)
    {
        for (var type = component.GetType(); type != null && IsOurs(type); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsReference(field.FieldType) || field.GetValue(component) != null) continue;
                var name = $"{type.Name}.{field.Name}";
                if (!MayBeEmpty.ContainsKey(name)) yield return $"{component.GameObject.Name}: {name}";
            }
        }
    }

    private static bool IsOurs(Type type) => type.Assembly.GetName().Name is "Game" or "Corvane.Modules";

    private static bool IsReference(Type type) =>
        typeof(Component).IsAssignableFrom(type) || type == typeof(GameObject) || type == typeof(Prefab);
}
