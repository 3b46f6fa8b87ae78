namespace Game.Code.Gameplay;

/// <summary>An effect run when a monster dies. One asset serves every monster that lists it.</summary>
public abstract class DeathBehaviour
{
    public abstract void Perform(Monster monster);
}
