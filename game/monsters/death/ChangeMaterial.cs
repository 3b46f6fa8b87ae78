using Engine.Rendering;

namespace Game.Code.Gameplay;

/// <summary>Gives the dead monster its death material.</summary>
public sealed class ChangeMaterial : DeathBehaviour
{
    internal Material? _material;

    public override void Perform(Monster monster)
    {
        if (_material != null) monster.ChangeMaterial(_material);
    }
}
