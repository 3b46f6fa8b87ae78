using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Gives a new Jitter body room for its first contacts as it is made.</summary>
/// <remarks>Jitter starts a body's contact set and its list of connected bodies empty and grows them at the body's
/// first contacts, so the parts of a monster that joins a fight grew theirs in the middle of play (a part struck by a
/// weapon, a falling part), and the island Jitter gives each new body grew its set of bodies as the island gained
/// bodies. Jitter 2.13.0 has no call to size them and keeps them in internal fields, reached here by
/// name; neither the order in which Jitter walks them nor what it does with them depends on their room. Should a later
/// Jitter name or type them otherwise, the bodies are simply left as Jitter makes them and the physics logs one warning.
/// A body made with room costs about 350 bytes more, and its island, when
/// that is fresh, about 250.</remarks>
internal static class ContactRoom
{
    /// <summary>Room for the contacts and connections of a part in a crowd.</summary>
    public const int Contacts = 8;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionList(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    /// <summary>Grows <paramref name="body"/>'s contact set and connection list, and the set of bodies of the island
    /// Jitter gave it, to <see cref="Contacts"/>; returns a line for the log the one time that turns out not to be
    /// possible (the world then stops asking), and null otherwise.</summary>
    /// <remarks>Jitter hands islands out from a pool and takes them back as islands merge, keeping their room; an
    /// island taken from the pool for a split or a new body grew its set as it gained its fourth body, over and over
    /// in a fight, until every island in use had been given room.</remarks>
    public static string? Grow(RigidBody body)
    {
        try
        {
            ContactSet(body).EnsureCapacity(Contacts);
            ConnectionList(body).EnsureCapacity(Contacts);
            IslandBodies(body.Island).EnsureCapacity(Contacts);
            return null;
        }
        catch (Exception e) when (e is MissingMemberException or NullReferenceException)
        {
            return $"physics: Jitter's bodies cannot be given room for their contacts ({e.GetType().Name}); they grow it as they meet";
        }
    }
}
