using System.Reflection;
using Autoplay;
using Engine;
using Game.Code.Global;
using Game.View;
using Tests;

namespace Tests.Game.Shell;

/// <summary>A component reaches the bus, the input, the camera, the settings and the random streams through its own
/// world; the running world stays behind the static facades, for code that has no world at hand.</summary>
[Collection(TestCollections.Engine)]
public class ServiceReachTests
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The layer names are one table that start-up gives every game world alike, so asking the running
    /// world's table is asking the component's own.</summary>
    private static readonly Type[] SameInEveryWorld = [typeof(Layer)];

    /// <summary>Each call from a component (its lambdas and routines included) to the running world or to a static
    /// <c>Instance</c> facade.</summary>
    private static List<string> Offenders(Assembly assembly)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            // a component's lambdas, local functions and routines are compiled into types nested in it
            var outer = type;
            while (outer != null && !typeof(Component).IsAssignableFrom(outer)) outer = outer.DeclaringType;
            if (outer == null) continue;
            foreach (MethodBase method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                // the facade itself is the one place that reads the running world
                if (method is { IsStatic: true, Name: "get_Instance" }) continue;
                var il = method.GetMethodBody()?.GetILAsByteArray();
                if (il == null) continue;
                foreach (var token in Rooms.Tokens(il))
                {
                    MemberInfo? target;
                    try { target = type.Module.ResolveMember(token, type.IsGenericType ? type.GetGenericArguments() : null, method.IsGenericMethod ? method.GetGenericArguments() : null); }
                    catch (ArgumentException) { continue; }
                    if (target is not MethodBase called || called.DeclaringType is not { } owner) continue;
                    var facade = owner == typeof(RunningWorld)
                        || (called is { IsStatic: true, Name: "get_Instance" } && (owner.Assembly == assembly || owner.Assembly == typeof(PlayView).Assembly));
                    if (facade && !SameInEveryWorld.Contains(owner))
                        found.Add($"{outer.FullName}.{method.Name} calls {owner.Name}.{called.Name}");
                }
            }
        }
        return found.Distinct().Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void No_component_of_the_game_or_the_built_in_player_reaches_a_service_through_the_running_world()
    {
        var offenders = Offenders(typeof(PlayView).Assembly).Concat(Offenders(typeof(BuiltInPlayer).Assembly)).ToList();
        Assert.True(offenders.Count == 0, "components that reach past their own world:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void The_check_sees_a_facade_called_from_a_component()
    {
        var offenders = Offenders(typeof(ServiceReachTests).Assembly);
        Assert.Contains($"{typeof(FacadeCaller).FullName}.{nameof(FacadeCaller.Bus)} calls EventManager.get_Instance", offenders);
        Assert.Contains(offenders, o => o.StartsWith($"{typeof(FacadeCaller).FullName}.", StringComparison.Ordinal) && o.EndsWith("calls RunningWorld.get_Current", StringComparison.Ordinal));
    }

    /// <summary>A component written the old way, for the check to find.</summary>
    private sealed class FacadeCaller : Component
    {
        public static object Bus() => global::Game.Code.Patterns.EventManager.Instance;

        public Func<World?> Later() => () => RunningWorld.Current;
    }
}
