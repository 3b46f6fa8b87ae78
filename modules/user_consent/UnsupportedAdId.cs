namespace Corvane.UserConsent;

/// <summary>The provider of platforms without an advertising identifier: never any identifier, never tracking.</summary>
public sealed class UnsupportedAdId : AAdvertisingIdentifier
{
    public override bool isTrackingAllowed => false;

    public override Task RequestTrackingAuthorizationAsync() => Task.CompletedTask;

    protected override Task<string> GetInternal() => Task.FromResult(INVALID);
}
