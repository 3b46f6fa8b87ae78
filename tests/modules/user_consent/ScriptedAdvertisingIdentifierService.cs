/*
 * Queues scripted reactions and plays them back in the order they were added, one per request, so
 * a test has to script an answer before the code under test asks for it. The scripting methods
 * return the same instance, which lets calls be chained. A request counts itself, then removes the
 * oldest reaction and runs it with the caller's callback.
 */
using Corvane.UserConsent;

namespace Tests.Modules.UserConsent;

/// <summary>An advertising-identifier service whose answers a test gives: at once, later, or not at all.</summary>
public sealed class ScriptedAdvertisingIdentifierService : IAdvertisingIdentifierService
{
    private readonly Queue<Func<AdvertisingIdentifierCallback, bool>> _answers = new();

    public int Requests { get; private set; }

    /// <summary>The callback of a request answered with <see cref="Later"/>.</summary>
    public AdvertisingIdentifierCallback? Pending { get; private set; }

    public ScriptedAdvertisingIdentifierService Answer(string? identifier, bool trackingEnabled = true, string? error = "")
    {
        _answers.Enqueue(callback =>
        {
            callback(identifier, trackingEnabled, error);
            return true;
        });
        return this;
    }

    public ScriptedAdvertisingIdentifierService Refuse()
    {
        _answers.Enqueue(_ => false);
        return this;
    }

    public ScriptedAdvertisingIdentifierService Later()
    {
        _answers.Enqueue(callback =>
        {
            Pending = callback;
            return true;
        });
        return this;
    }

    public ScriptedAdvertisingIdentifierService Fail(Exception error)
    {
        _answers.Enqueue(_ => throw error);
        return this;
    }

    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        // Counted before the queue is touched, so a request that throws, either as scripted or
        // with InvalidOperationException on an empty queue, still shows in the count.
        Requests++;
        return _answers.Dequeue()(callback);
    }
}
