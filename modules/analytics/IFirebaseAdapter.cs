namespace Corvane.Analytics;

/// <summary>The module's side of Firebase.</summary>
public interface IFirebaseAdapter
{
    void Initialize();
    void TrackEvent(string eventName, PropertyMap? eventData);
}
