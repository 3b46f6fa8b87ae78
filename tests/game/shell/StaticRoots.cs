/*
 * Finds out whether an object is still held by a static field, and by which chain of fields.
 * PathTo collects the static values of the listed assemblies as roots, then searches breadth first
 * through Children, which yields what each object refers to. Since the search goes level by level,
 * the path returned is among the shortest. A null result means no chain was found, which is what a
 * leak test hopes for.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tests.Game.Shell;

/// <summary>Walks the object graph from the static fields of the game's, the modules' and the engine's assemblies.</summary>
internal static class StaticRoots
{
    /// <summary>
    /// Simple names, matched only against assemblies already loaded. A name that matches nothing is
    /// skipped without an error, so a renamed assembly drops out of the search unnoticed.
    /// </summary>
    private static readonly string[] Assemblies = ["Engine.Core", "Engine.Physics", "Engine.Window", "Game", "Corvane.Modules"];

    /// <summary>The chain of fields from a static to <paramref name="target"/>, or none when no static reaches it.</summary>
    public static string? PathTo(object? target)
    {
        // The target of a collected weak reference arrives as null, and that counts as
        // unreachable.
        if (target == null) return null;
        // Compares by identity, since objects with their own Equals could otherwise be taken for
        // one another and one of them left unexplored.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Value, string Path)>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => Assemblies.Contains(a.GetName().Name)))
            foreach (var type in SafeTypes(assembly).Where(t => !t.ContainsGenericParameters))
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.FieldType.IsPointer || field.FieldType.IsByRefLike) continue;
                    // Reading a static field can run the type's static initializer, so the walk
                    // may itself create some of the values it visits.
                    if (field.GetValue(null) is { } value && seen.Add(value)) queue.Enqueue((value, $"{type.FullName}.{field.Name}"));
                }

        while (queue.Count > 0)
        {
            var (value, path) = queue.Dequeue();
            if (ReferenceEquals(value, target)) return path;
            // Objects are marked when queued, not when visited, so cycles end and nothing is
            // queued twice. Steps are appended to the path, giving for example
            // Type.field.child[2].
            foreach (var (child, step) in Children(value))
                if (seen.Add(child)) queue.Enqueue((child, path + step));
        }
        return null;
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types has a null entry for each type that failed to load; OfType drops those and
            // keeps the rest.
            return e.Types.OfType<Type>();
        }
    }

    private static IEnumerable<(object Child, string Step)> Children(object value)
    {
        var type = value.GetType();
        if (type.IsPrimitive || value is string or Type or MemberInfo or Assembly || IsPrimitiveArray(type)) yield break;
        if (value is Array array)
        {
            var i = 0;
            foreach (var item in array)
            {
                if (item != null && !item.GetType().IsPrimitive) yield return (item, $"[{i}]");
                // Counts null and primitive elements too, so the index in the path is the
                // element's real position.
                i++;
            }
            yield break;
        }
        // a weak table keeps nothing alive: what only it holds is not reachable
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)) yield break;
        if (value is WeakReference || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(WeakReference<>))) yield break;
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is asked for its own.
        for (var t = type; t != null; t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsPointer || field.FieldType.IsByRefLike || field.FieldType.IsPrimitive) continue;
                object? child;
                try
                {
                    // A struct field comes back as a new box, which is then walked like any
                    // object, so references held inside structs are followed too.
                    child = field.GetValue(value);
                }
                catch (Exception e) when (e is NotSupportedException or FieldAccessException)
                {
                    continue;
                }
                if (child != null) yield return (child, $".{field.Name}");
            }
    }

    private static bool IsPrimitiveArray(Type type) => type.IsArray && type.GetElementType() is { IsPrimitive: true };
}
