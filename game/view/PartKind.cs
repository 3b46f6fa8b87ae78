namespace Game.View;

/// <summary>What a body part looks like it is to someone watching: a head (a weak spot: hits there hurt more), the
/// body, or a shield or armour that throws glance off.</summary>
public enum PartKind
{
    Body,
    Head,
    Shield,
}
