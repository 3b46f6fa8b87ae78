using Engine;

namespace Corvane.UserConsent;

/// <summary>The component of a consent popup template; its buttons call <see cref="Close"/> with the answer.</summary>
public abstract class AUserConsentPopup : Component
{
    private readonly Corvane.Analytics.MainThreadCompletion<bool> m_taskCompletion = new(Corvane.Analytics.ModuleRuntime.World.MainThread);

    /// <summary>The answer chosen; set only by <see cref="Close"/>.</summary>
    public EConsent consent { get; private set; } = EConsent.CANCEL;

    /// <summary>Whether <see cref="Close"/> has been called.</summary>
    public bool isClosed => m_taskCompletion.IsCompleted;

    /// <summary>Ends the popup with <paramref name="consent"/>; a popup is closed once.</summary>
    public void Close(EConsent consent)
    {
        if (m_taskCompletion.IsCompleted) throw new InvalidOperationException($"the popup '{Name}' is already closed");
        this.consent = consent;
        m_taskCompletion.TrySetResult(true);
    }

    internal Task WaitUntilClosed() => m_taskCompletion.Task;
}
