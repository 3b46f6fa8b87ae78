namespace Engine.Physics;

/// <summary>The contact points of one collision enter, stored by value so queuing an event allocates nothing;
/// only the callbacks that are actually delivered build their arrays.</summary>
internal struct RawContactList
{
    private RawContactBuffer _points;

    public int Count { readonly get; private set; }

    public readonly RawContact this[int index] => _points[index];

    public static RawContactList Of(in RawContact contact)
    {
        var list = new RawContactList();
        list.Add(contact);
        return list;
    }

    /// <summary>Keeps <paramref name="contact"/>; beyond the capacity further points are dropped.</summary>
    public void Add(in RawContact contact)
    {
        if (Count < RawContactBuffer.Capacity) _points[Count++] = contact;
    }
}
