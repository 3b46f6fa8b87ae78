namespace Corvane.UserConsent;

/// <summary>The answer given in a consent popup.</summary>
public enum EConsent
{
    DENY = 0,
    ACCEPT = 1,
    CANCEL = 2,
}
