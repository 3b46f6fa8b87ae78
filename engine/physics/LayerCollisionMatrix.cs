namespace Engine.Physics;

/// <summary>Which of the 32 layers collide with which: a symmetric 32x32 table, every pair colliding at first.</summary>
/// <remarks>Read live by the broad phase, the contact and trigger passes, so a change takes effect on the next
/// physics step. Queries are filtered by their own layer masks instead.</remarks>
public sealed class LayerCollisionMatrix
{
    private readonly int[] _masks = new int[LayerTable.Count];
    private readonly LayerTable _layers;

    /// <summary>A matrix whose named pairs are resolved through <paramref name="layers"/>.</summary>
    public LayerCollisionMatrix(LayerTable layers)
    {
        _layers = layers;
        Array.Fill(_masks, -1);
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool Collides(int a, int b) => (_masks[a] & (1 << b)) != 0;

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public void SetCollides(int a, int b, bool collides)
    {
        Check(a);
        Check(b);
        if (collides)
        {
            _masks[a] |= 1 << b;
            _masks[b] |= 1 << a;
        }
        else
        {
            _masks[a] &= ~(1 << b);
            _masks[b] &= ~(1 << a);
        }
    }

    /// <summary>Sets whether the named layers touch; names come from the world's <see cref="LayerTable"/>.</summary>
    public void SetCollides(string a, string b, bool collides) => SetCollides(Resolve(a), Resolve(b), collides);

    /// <summary>The mask of the layers that layer <paramref name="layer"/> touches.</summary>
    public int GetMask(int layer)
    {
        Check(layer);
        return _masks[layer];
    }

    /// <summary>Makes every pair collide again.</summary>
    public void Reset() => Array.Fill(_masks, -1);

    private int Resolve(string name)
    {
        var layer = _layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"no layer is named '{name}'", nameof(name));
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or >= LayerTable.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
    }
}
