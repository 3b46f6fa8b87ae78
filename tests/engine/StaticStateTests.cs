using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;
using Tests;

namespace Tests.Engine;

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

    /// <summary>The window's process-wide slots, each with the reason it cannot belong to a host or a world.</summary>
    private static readonly Dictionary<string, string> WindowSlots = new()
    {
        // GLFW calls a plain C function pointer, which can reach only statics; raylib has one window per process
        ["Engine.Window.WindowInputEvents.Pending"] = "the key and button events the native callbacks queued since the last frame",
        ["Engine.Window.WindowInputEvents._count"] = "how many of them there are",
        ["Engine.Window.WindowInputEvents._overflowed"] = "whether the native callbacks dropped some",
        ["Engine.Window.WindowInputEvents._raylibKey"] = "raylib's own key callback, which ours hands each event on to",
        ["Engine.Window.WindowInputEvents._raylibButton"] = "raylib's own mouse-button callback, likewise",
        ["Engine.Window.WindowInputEvents.<Installed>k__BackingField"] = "whether the callbacks sit in front of raylib's on its one window",
        ["Engine.Window.WindowInputEvents._lookUp"] = "the search of raylib's file for GLFW's functions, begun as the one window opens and taken once it has",
        // Xlib has one I/O error handler per process, a C function pointer as well
        ["Engine.Window.DisplayLoss.s_onLost"] = "the quit path the handler runs when the X server goes away",
        ["Engine.Window.DisplayLoss.s_entered"] = "that the handler runs once, however many calls find the connection dead",
        // raylib ends the process when it cannot open a window, so whether it can is asked once per process
        ["Engine.Window.DisplayCheck._answer"] = "the answer for the display named in DISPLAY",
        // not state: lookup tables built once and never written
        ["Engine.Window.RaylibInput.Keys"] = "the keys raylib reads, with the game's key for each",
        ["Engine.Window.RaylibInput.KeyOfCode"] = "the game's key of each native key code",
    };

    [Fact]
    public void The_window_host_keeps_only_the_process_wide_slots_its_native_callbacks_need()
    {
        var found = SharedStateFields(typeof(global::Engine.Window.WindowHost).Assembly, _ => false).ToList();
        Assert.Empty(found.Except(WindowSlots.Keys));
        // a slot that went away leaves the list too, so that the list stays the truth
        Assert.Empty(WindowSlots.Keys.Except(found));
    }
}
