namespace Game.Setup;

/// <summary>The decided result of the run in one world; set once by the game when the run ends.</summary>
public sealed class RunOutcome
{
    public RunResult Result { get; private set; }
    public bool IsDecided => Result != RunResult.None;

    public void Decide(bool won)
    {
        if (!IsDecided) Result = won ? RunResult.Win : RunResult.Lose;
    }
}
