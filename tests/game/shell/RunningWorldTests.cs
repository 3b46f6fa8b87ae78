using System.Reflection;
using System.Runtime.CompilerServices;
using Autoplay;
using Engine.Hosting;
using Engine;
using Tests.Engine;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Code.Settings;
using Game.Content.Monsters;
using Game.Content;
using Game.Setup;
using Tests.Game.Monsters;

namespace Tests.Game.Shell;

/// <summary>Every game-wide object is a service of the running world: a new world starts from nothing, and the one
/// before it is let go.</summary>
public class RunningWorldTests
{
    [Fact]
    public void Configuring_a_new_game_world_forgets_the_bus_the_settings_the_singletons_and_the_analytics_start()
    {
        var first = GameHost.Create();
        first.Start(GameSetup.MAIN_MENU_SCENE);
        var bus = EventManager.Instance;
        var settings = (ApplicationSettings.Instance, GameplaySettings.Instance);
        Assert.NotNull(global::ScenesManager.Instance);
        Assert.Equal(1, AnalyticsEntry.StartCount);

        var second = GameHost.Create();

        Assert.NotSame(bus, EventManager.Instance);
        Assert.NotSame(settings.Item1, ApplicationSettings.Instance);
        Assert.NotSame(settings.Item2, GameplaySettings.Instance);
        Assert.Null(global::ScenesManager.Instance);
        Assert.Equal(0, AnalyticsEntry.StartCount);
        Assert.False(AnalyticsEntry.IsInitialized);
        Assert.Same(second.World, RunningWorld.Current);
    }

    [Fact]
    public void The_game_and_the_modules_keep_no_state_of_their_own_outside_the_running_world()
    {
        // lookup tables written once where they are declared
        string[] tables = ["s_weekdayNumbers", "s_machineIdFiles", "s_mediaSources"];
        var assemblies = new[] { typeof(GameSetup).Assembly, typeof(Corvane.Analytics.ModuleRuntime).Assembly };

        Assert.Empty(assemblies.SelectMany(a => StaticStateTests.SharedStateFields(a, f => tables.Contains(f.Name))));
    }

    [Fact]
    public void A_world_played_and_dropped_is_unreachable_from_every_static_once_the_next_worlds_are_built()
    {
        var old = PlayedWorld();

        HeadlessHost? next = null;
        for (var i = 0; i < 3; i++)
        {
            next = GameHost.Create();
            next.Start(GameSetup.CLASSIC_SCENE);
            next.Step(30);
        }

        // the running world is the one this test built last, whatever the tests beside it build
        Assert.Same(next!.World, RunningWorld.Current);
        var path = StaticRoots.PathTo(old.Target);
        Assert.True(path == null, $"the dropped world is still reachable: {path}");
    }

    /// <summary>A Classic run played into its first fight, where a monster is frozen and burnt by the shared hit
    /// assets, so the event bus, the singletons, those assets and the analytics all saw it; only a weak reference
    /// is kept.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayedWorld()
    {
        var host = GameHost.Create(new WorldOptions { Seed = 3 }, game: new GameOptions { Autoplay = new BuiltInPlayer(AutoplaySkill.Default) });
        host.Start(GameSetup.CLASSIC_SCENE);
        Monster? fighting = null;
        for (var second = 0; second < 60 && fighting == null; second++)
        {
            host.StepSeconds(1f);
            fighting = host.World.FindAll<Monster>().FirstOrDefault(m => m.IsInCombat && m.IsAlive);
        }
        Assert.NotNull(fighting);
        var weapon = host.World.FindAll<Weapon>()[0];
        MonsterBehaviours.IceShardFreeze.Perform(weapon, fighting, MonsterArena.Contact(weapon, fighting));
        MonsterBehaviours.FireFlaskBurn.Perform(weapon, fighting, MonsterArena.Contact(weapon, fighting));
        host.StepSeconds(0.5f);
        Assert.True(MonsterBehaviours.IceShardFreeze.IsFrozen(fighting));
        return new WeakReference(host.World);
    }
}
