namespace Engine.BehaviourTrees;

/// <summary>Which running branches a sequence's or selector's conditions may interrupt when they change.</summary>
[Flags]
public enum AbortType
{
    /// <summary>Conditions are evaluated once, when reached.</summary>
    None = 0,
    /// <summary>While a later child of the composite runs, the conditions before it are evaluated again every tick.</summary>
    Self = 1,
    /// <summary>While a later sibling of the composite runs, the composite's conditions are evaluated again every tick;
    /// when one changes, the sibling is aborted and the composite runs again.</summary>
    LowerPriority = 2,
    Both = Self | LowerPriority,
}
