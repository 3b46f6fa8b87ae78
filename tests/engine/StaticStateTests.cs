using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;
using Tests;

namespace EngineTests;

/// <summary>Everything of a running game belongs to its world, so that tests never leak into each other.</summary>
[Collection(TestCollections.Engine)]
public class StaticStateTests
{
    /// <summary>Static fields that could hold state shared by worlds: writable ones, and read-only ones whose value is a
    /// mutable collection or array.</summary>
    internal static IEnumerable<string> SharedStateFields(Assembly assembly, Func<FieldInfo, bool> allowed) =>
        from type in assembly.GetTypes()
        where !type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && !IsCompilerGeneratedNesting(type)
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && (IsAutoPropertyBacking(field) || !field.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
        where (!field.IsInitOnly || IsMutableCollection(field.FieldType)) && !allowed(field)
        select $"{type.FullName}.{field.Name}";

    private static bool IsCompilerGeneratedNesting(Type type) =>
        type.DeclaringType is { } outer && (outer.IsDefined(typeof(CompilerGeneratedAttribute), false) || IsCompilerGeneratedNesting(outer));

    private static bool IsAutoPropertyBacking(FieldInfo field) => field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);

    private static bool IsMutableCollection(Type type) =>
        type.IsArray || (!type.IsInterface && typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type != typeof(string));

    [Fact]
    public void The_engine_keeps_no_state_shared_by_worlds()
    {
        // a memo of what reflection says about each component type (the same answer for every world), and the one
        // anchor that holds the running world
        static bool Allowed(FieldInfo f) =>
            (f.DeclaringType == typeof(ComponentTypeInfo) && f.Name == "Cache") || f.DeclaringType == typeof(RunningWorld);

        var offenders = new[] { typeof(World).Assembly, typeof(PhysicsWorld).Assembly }
            .SelectMany(a => SharedStateFields(a, Allowed))
            .ToList();

        Assert.Empty(offenders);
    }
}
