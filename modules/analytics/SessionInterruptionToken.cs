namespace Corvane.Analytics;

/// <summary>While any tracker's token is active, application pauses and resumes leave the play session alone (an
/// interruption the game itself controls, such as an advert).</summary>
public sealed class SessionInterruptionToken
{
    public bool isActive;
}
