using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Room for the most contact points Jitter keeps per pair, held inline in the event that carries them.</summary>
[InlineArray(Capacity)]
internal struct RawContactBuffer
{
    public const int Capacity = 4;

    private RawContact _first;
}
