using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Autoplay;
using Game.Setup;
using Game.View;

namespace Tests.Autoplay;

/// <summary>The built-in player stands outside the game: of the game it uses only the view the game publishes and the
/// interface it joins by, and it grants itself no other way in.</summary>
public class PublicViewTests
{
    private static readonly Assembly Player = typeof(BuiltInPlayer).Assembly;
    private static readonly Assembly Game = typeof(PlayView).Assembly;

    [Fact]
    public void Of_the_game_the_player_uses_only_the_published_view_and_the_interface_it_joins_by()
    {
        var reader = Metadata(out var pe);
        using var _ = pe;
        var used = new SortedSet<string>();
        foreach (var handle in reader.TypeReferences)
        {
            var (assembly, name) = Outermost(reader, reader.GetTypeReference(handle));
            if (assembly == Game.GetName().Name) used.Add(name);
        }

        Assert.NotEmpty(used);
        var outside = used.Where(n => !n.StartsWith("Game.View.", StringComparison.Ordinal) && n != typeof(IBuiltInPlayer).FullName).ToList();
        Assert.True(outside.Count == 0, $"the player uses the game's {string.Join(", ", outside)}");
    }

    [Fact]
    public void The_player_casts_no_rays_of_its_own_reads_nothing_by_reflection_and_the_game_opens_no_internals_to_it()
    {
        var reader = Metadata(out var pe);
        using var _ = pe;
        var assemblies = reader.AssemblyReferences.Select(h => reader.GetString(reader.GetAssemblyReference(h).Name)).ToList();
        Assert.DoesNotContain("Engine.Physics", assemblies);
        var reflection = reader.TypeReferences.Select(h => Outermost(reader, reader.GetTypeReference(h)).Name)
            .Where(n => n.StartsWith("System.Reflection.", StringComparison.Ordinal) && !n.EndsWith("Attribute", StringComparison.Ordinal)).ToList();
        Assert.Empty(reflection);

        var opened = Game.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>().Select(a => a.AssemblyName).ToList();
        Assert.DoesNotContain(Player.GetName().Name, opened);
        // the player is built as one of the game's libraries, under the same guardrails (banned calls, its tests' access)
        Assert.Contains("Tests", Player.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>().Select(a => a.AssemblyName));
    }

    private static MetadataReader Metadata(out PEReader pe)
    {
        pe = new PEReader(File.OpenRead(Player.Location));
        return pe.GetMetadataReader();
    }

    /// <summary>The assembly a referenced type comes from and its full name (a nested type's outermost one).</summary>
    private static (string? Assembly, string Name) Outermost(MetadataReader reader, TypeReference type)
    {
        while (type.ResolutionScope.Kind == HandleKind.TypeReference) type = reader.GetTypeReference((TypeReferenceHandle)type.ResolutionScope);
        var name = $"{reader.GetString(type.Namespace)}.{reader.GetString(type.Name)}";
        var assembly = type.ResolutionScope.Kind == HandleKind.AssemblyReference
            ? reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name)
            : null;
        return (assembly, name);
    }
}
