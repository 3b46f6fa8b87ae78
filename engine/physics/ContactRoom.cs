using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Gives a new Jitter body room for its first contacts as it is made.</summary>
/// <remarks>Jitter starts a body's contact set and its list of connected bodies empty and grows them at the body's
/// first contacts, so the parts of a monster that joins a fight grew theirs in the middle of play (a part struck by a
/// weapon, a falling part). Jitter 2.13.0 has no call to size them and keeps them in internal fields, reached here by
/// name; neither the order in which Jitter walks them nor what it does with them depends on their room. Should a later
/// Jitter name or type them otherwise, the bodies are simply left as Jitter makes them and the world logs one warning.
/// A body made with room costs about 350 bytes more.</remarks>
internal static class ContactRoom
{
    /// <summary>Room for the contacts and connections of a part in a crowd.</summary>
    public const int Contacts = 8;

    private static bool _unavailable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionList(RigidBody body);

    /// <summary>Grows <paramref name="body"/>'s contact set and connection list to <see cref="Contacts"/>; returns a
    /// line for the log the one time that turns out not to be possible, and null otherwise.</summary>
    public static string? Grow(RigidBody body)
    {
        if (_unavailable) return null;
        try
        {
            ContactSet(body).EnsureCapacity(Contacts);
            ConnectionList(body).EnsureCapacity(Contacts);
            return null;
        }
        catch (Exception e) when (e is MissingMemberException or NullReferenceException)
        {
            _unavailable = true;
            return $"physics: Jitter's bodies cannot be given room for their contacts ({e.GetType().Name}); they grow it as they meet";
        }
    }
}
