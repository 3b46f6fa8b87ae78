namespace Corvane.Analytics;

/// <summary>The module's side of Facebook.</summary>
public interface IFacebookAdapter
{
    void Initialize();
    void SetCollectAdvertiserID(bool collect);
}
