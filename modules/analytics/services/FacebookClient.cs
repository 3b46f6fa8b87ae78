/*
 * Each method stores its flag, if it has one to set, and then appends one line with the call's
 * arguments to the outbox that ServiceClients creates for the world. The two setters work before
 * or after Init, since nothing here checks isInitialized. Init completes synchronously.
 */
namespace Corvane.Analytics.Services;

/// <summary>Stands in for the Facebook SDK on the desktop: it records each call in its outbox and sends nothing.</summary>
public sealed class FacebookClient(Outbox outbox)
{
    public Outbox outbox { get; } = outbox;

    public bool autoLogAppEventsEnabled { get; private set; }
    public bool advertiserIdCollectionEnabled { get; private set; }
    public bool isInitialized { get; private set; }

    public void SetAutoLogAppEventsEnabled(bool enabled)
    {
        autoLogAppEventsEnabled = enabled;
        outbox.Append("setAutoLogAppEventsEnabled", w => w.WriteBoolean("enabled", enabled));
    }

    public void SetAdvertiserIDCollectionEnabled(bool collect)
    {
        advertiserIdCollectionEnabled = collect;
        outbox.Append("setAdvertiserIDCollectionEnabled", w => w.WriteBoolean("enabled", collect));
    }

    public void Init(string? appId, string? clientToken, bool cookie, bool logging, bool status, bool xfbml,
        bool frictionlessRequests, string? authResponse, string javascriptSDKLocale, Action<bool>? onHideUnity, Action? onInitComplete)
    {
        isInitialized = true;
        outbox.Append("init", w =>
        {
            // A null, empty or blank id is recorded as "unset" and any other as "set", so the line
            // shows whether the id was configured but not its value.
            w.WriteString("appId", Outbox.Secret(appId));
            w.WriteString("clientToken", Outbox.Secret(clientToken));
            w.WriteBoolean("cookie", cookie);
            w.WriteBoolean("logging", logging);
            w.WriteBoolean("status", status);
            w.WriteBoolean("xfbml", xfbml);
            w.WriteBoolean("frictionlessRequests", frictionlessRequests);
            if (authResponse == null) w.WriteNull("authResponse");
            else w.WriteString("authResponse", authResponse);
            w.WriteString("javascriptSDKLocale", javascriptSDKLocale);
            // Delegates have no JSON form, so only their presence is recorded; onHideUnity is not
            // invoked here.
            w.WriteBoolean("onHideUnity", onHideUnity != null);
            w.WriteBoolean("onInitComplete", onInitComplete != null);
        });
        // Runs last, before Init returns, so a callback that makes further calls finds
        // isInitialized true and its lines follow the "init" line.
        onInitComplete?.Invoke();
    }
}
