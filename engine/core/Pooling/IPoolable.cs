namespace Engine.Pooling;

/// <summary>A component told when its object is taken from or returned to the pool.</summary>
public interface IPoolable
{
    /// <summary>Called after the copy has been placed and activated.</summary>
    void OnSpawn();

    /// <summary>Called while the copy is still active, just before it is deactivated and parked.</summary>
    void OnDespawn();
}
