namespace Corvane.Analytics;

/// <summary>The record of trackers that add no user properties.</summary>
public sealed class EmptyUserData : AUserData
{
    public override void InitializeUserData() { }

    public override bool IsValid() => true;

    public override void Populate(ref PropertyMap dictionary) { }
}
