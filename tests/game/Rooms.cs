using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Tests.Game;

/// <summary>Which room (top folder of game/) each of the game's types is written in, and which types of other rooms
/// each type uses, read from the built assembly and its debug symbols.</summary>
/// <remarks>The compiled form is read rather than the source text so that a use counts however it is spelt (a
/// <c>var</c>, a lambda, an extension method, a using alias) and a word that only looks like a type never does.</remarks>
internal sealed class Rooms
{
    // a type without a method body of its own (an interface, an enum, a record without members) is placed by this
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private static readonly Dictionary<short, OpCode> OneByte = new(), TwoByte = new();

    static Rooms()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            if (code.Size == 1) OneByte[code.Value] = code;
            else TwoByte[(short)(code.Value & 0xff)] = code;
        }
    }

    private readonly Assembly _assembly;
    private readonly Dictionary<Type, string> _roomOf = new();

    /// <summary>The file each outermost type is written in, relative to game/ ("weapons/Weapon.cs").</summary>
    public IReadOnlyDictionary<Type, string> FileOf { get; }

    public Rooms(Assembly assembly)
    {
        _assembly = assembly;
        FileOf = ReadFiles(assembly);
        foreach (var (type, file) in FileOf) _roomOf[type] = RoomOfFile(file);
    }

    /// <summary>The room of a path relative to game/: its first folder ("" for a file at the top).</summary>
    public static string RoomOfFile(string file) => file.Contains('/') ? file[..file.IndexOf('/')] : "";

    /// <summary>The room a type of the game is written in, or null for a type of another assembly.</summary>
    public string? RoomOf(Type type)
    {
        type = Outermost(type);
        return type.Assembly == _assembly && _roomOf.TryGetValue(type, out var room) ? room : null;
    }

    /// <summary>Every use of a type of another room: (using type, used type).</summary>
    public IEnumerable<(Type From, Type To)> CrossRoomUses()
    {
        var seen = new HashSet<(Type, Type)>();
        foreach (var type in _assembly.GetTypes())
        {
            var from = Outermost(type);
            var fromRoom = RoomOf(from);
            if (fromRoom == null) continue;
            foreach (var used in Uses(type))
            {
                var to = Outermost(used);
                var toRoom = RoomOf(to);
                if (toRoom != null && toRoom != fromRoom && seen.Add((from, to))) yield return (from, to);
            }
        }
    }

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    private static IEnumerable<Type> Uses(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new List<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) { Add(t.GetElementType()); return; }
            if (t.IsGenericParameter) return;
            if (t.IsConstructedGenericType)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
                return;
            }
            found.Add(t);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(all)) Add(f.FieldType);
        foreach (var p in type.GetProperties(all)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(all)) Add(e.EventHandlerType);
        foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType);
        foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var a in m.GetCustomAttributesData()) Add(a.AttributeType);
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            var il = body.GetILAsByteArray();
            if (il == null) continue;
            var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            foreach (var token in Tokens(il))
            {
                MemberInfo? member;
                try { member = type.Module.ResolveMember(token, typeArgs, methodArgs); }
                catch (ArgumentException) { continue; }
                switch (member)
                {
                    case Type t: Add(t); break;
                    case MethodBase mb:
                        Add(mb.DeclaringType);
                        if (mb is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) Add(a);
                        break;
                    case FieldInfo fi: Add(fi.DeclaringType); Add(fi.FieldType); break;
                }
            }
        }

        return found;
    }

    /// <summary>The metadata tokens an IL body names (methods, fields, types).</summary>
    internal static IEnumerable<int> Tokens(byte[] il)
    {
        var at = 0;
        while (at < il.Length)
        {
            OpCode code;
            if (il[at] == 0xfe) { code = TwoByte[il[at + 1]]; at += 2; }
            else { code = OneByte[il[at]]; at += 1; }
            switch (code.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: at += 8; break;
                case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                default: at += 4; break;
            }
        }
    }

    /// <summary>The source file of each outermost type, from the portable debug symbols beside the assembly.</summary>
    private static Dictionary<Type, string> ReadFiles(Assembly assembly)
    {
        var pdb = Path.ChangeExtension(assembly.Location, ".pdb");
        using var provider = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdb));
        var reader = provider.GetMetadataReader();
        var module = assembly.ManifestModule;
        var byToken = new Dictionary<int, string>();

        // a partial type is placed by the file written by hand, not by what a source generator added to it
        void Place(int token, string path)
        {
            if (!byToken.TryGetValue(token, out var known) || (known.Contains("/obj/", StringComparison.Ordinal) && !path.Contains("/obj/", StringComparison.Ordinal)))
                byToken[token] = path;
        }

        string Document(DocumentHandle handle) => reader.GetString(reader.GetDocument(handle).Name).Replace('\\', '/');

        foreach (var handle in reader.MethodDebugInformation)
        {
            var info = reader.GetMethodDebugInformation(handle);
            string? path = null;
            if (!info.Document.IsNil) path = Document(info.Document);
            else
                foreach (var point in info.GetSequencePoints())
                {
                    path = Document(point.Document);
                    break;
                }
            if (path == null) continue;
            var method = module.ResolveMethod(MetadataTokens.GetToken(handle.ToDefinitionHandle()));
            if (method?.DeclaringType is { } declaring) Place(Outermost(declaring).MetadataToken, path);
        }

        foreach (var handle in reader.CustomDebugInformation)
        {
            var info = reader.GetCustomDebugInformation(handle);
            if (reader.GetGuid(info.Kind) != TypeDefinitionDocuments || info.Parent.Kind != HandleKind.TypeDefinition) continue;
            var blob = reader.GetBlobReader(info.Value);
            if (blob.RemainingBytes == 0) continue;
            var row = blob.ReadCompressedInteger();
            var document = MetadataTokens.DocumentHandle(row);
            var token = MetadataTokens.GetToken((TypeDefinitionHandle)info.Parent);
            Place(Outermost(module.ResolveType(token)).MetadataToken, Document(document));
        }

        var files = new Dictionary<Type, string>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.DeclaringType != null || !byToken.TryGetValue(type.MetadataToken, out var path)) continue;
            var at = path.IndexOf("/game/", StringComparison.Ordinal);
            if (at >= 0) files[type] = path[(at + "/game/".Length)..];
        }
        return files;
    }
}
