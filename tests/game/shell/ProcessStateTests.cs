/*
 * Checks how state shared by the whole process is kept in ProcessWide slots and emptied between
 * game worlds. The first test resets slots directly, the second shows that creating another game
 * host leaves the shared objects renewed or empty, and the third searches the game's assembly for
 * static fields kept outside the slots.
 */
using System.Reflection;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Code.Settings;
using Game.Content;
using Tests.Engine;

namespace Tests.Game.Shell;

public class ProcessStateTests
{
    private sealed class Box;

    [Fact]
    public void A_reset_empties_every_process_wide_slot_and_the_next_use_makes_a_fresh_value()
    {
        ProcessState.Reset();
        // The two ways to fill a slot: a factory that GetOrCreate runs on demand, and plain
        // assignment.
        var made = new ProcessWide<Box>(static () => new Box());
        var set = new ProcessWide<Box> { Value = new Box() };
        var first = made.GetOrCreate();

        Assert.Same(first, made.GetOrCreate());
        Assert.NotNull(set.Value);
        ProcessState.Reset();

        Assert.Null(set.Value);
        // Reading Value does not run the factory, so the slot stays null until GetOrCreate is
        // called below.
        Assert.Null(made.Value);
        Assert.NotSame(first, made.GetOrCreate());
        Assert.Null(new ProcessWide<Box>().Value);
    }

    [Fact]
    public void Configuring_a_new_game_world_forgets_the_bus_the_settings_the_singletons_and_the_analytics_start()
    {
        var first = GameHost.Create();
        first.Start(GameSetup.MainMenuScene);
        var bus = EventManager.Instance;
        // Holds on to the first world's objects, because the same Instance properties give other
        // objects once the second host exists.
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
        Assert.Same(second.World, ProcessState.World);
    }

    [Fact]
    public void The_game_keeps_its_process_wide_state_only_in_slots_that_a_reset_empties()
    {
        // the root of it all: the epoch and the game's world
        static bool Allowed(FieldInfo f) =>
            f.DeclaringType == typeof(ProcessState)
            || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(ProcessWide<>));

        // Passes when the search returns no field beyond the allowed ones: those declared in
        // ProcessState itself, and those of type ProcessWide with whatever type argument.
        Assert.Empty(StaticStateTests.SharedStateFields(typeof(ProcessState).Assembly, Allowed));
    }
}
