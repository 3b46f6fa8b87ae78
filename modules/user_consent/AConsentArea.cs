using Corvane.Analytics;
using Engine;
using Engine.UI;

namespace Corvane.UserConsent;

/// <summary>One consent question: its stored answer (1 consent, 0 refusal, nothing stored means the default), the
/// popup that asks it, and events when that popup opens and after it has closed.</summary>
public abstract class AConsentArea
{
    public const string CANVAS_NAME = "User Consent Canvas";

    protected readonly UserConsentSettings settings;
    internal readonly UserConsentTracker? tracker;
    private readonly Prefab? m_popup;
    private bool? m_cachedConsent;

    protected AConsentArea(UserConsentSettings settings, Prefab? popup)
    {
        this.settings = settings;
        tracker = settings.tracker;
        m_popup = popup;
    }

    public event Action? onOpen;
    public event Action? onClose;

    public abstract string logName { get; }
    public abstract string playerPrefsKey { get; }
    public abstract bool defaultConsent { get; }

    /// <summary>The current answer; the store is read at most once per area and process.</summary>
    public bool consent
    {
        get => m_cachedConsent ??= Read();
        private set => Write(value);
    }

    /// <summary>The answer the area's last popup got in this process; none before the first.</summary>
    public EConsent? lastAnswer { get; private set; }

    /// <summary>Completes when the question has been dealt with.</summary>
    public abstract Task ShowPopupAsync();

    /// <summary>Writes the default answer back.</summary>
    public void ResetConsent() => consent = defaultConsent;

    /// <summary>Shows the area's popup on a copy of the consent canvas and waits for the answer; a cancel keeps the
    /// stored answer.</summary>
    protected async Task<EConsent> ShowPopupAndWaitAsync()
    {
        UserConsentDebug.Log(logName + " shown");
        onOpen?.Invoke();
        var world = ModuleRuntime.World;
        var canvasTemplate = settings.canvas ?? throw new InvalidOperationException("the consent settings name no canvas");
        var popupTemplate = m_popup ?? throw new InvalidOperationException($"the consent settings name no popup for {logName}");
        var canvas = world.Instantiate(canvasTemplate);
        canvas.Name = CANVAS_NAME;
        var popup = world.Instantiate(popupTemplate, canvas.Transform).GetComponent<AUserConsentPopup>()
                    ?? throw new InvalidOperationException($"the popup template '{popupTemplate.Name}' has no consent popup component");
        // a canvas copied under a canvas keeps the template's local placement, laid out for the canvas as it is now
        canvas.GetComponent<Canvas>()?.SyncToScreen();

        await popup.WaitUntilClosed();
        var answer = popup.consent;
        lastAnswer = answer;
        if (answer == EConsent.DENY) consent = false;
        else if (answer == EConsent.ACCEPT) consent = true;
        UserConsentDebug.Log(string.Format("{0} button pressed: {1}", logName, answer));
        world.Destroy(canvas);
        onClose?.Invoke();
        return answer;
    }

    /// <summary>Only a stored integer 1 is consent, and only nothing stored at all means the default.</summary>
    /// <remarks>The default of personalised ads is consent, so an answer that is there but cannot be taken as it
    /// stands (a value of another type, a number other than 0 or 1, an entry the store could not read, a preferences
    /// file that could not be read at all) must never fall back to it: it reads as a refusal, with one warning, and the
    /// refusal is stored, so that it is still a refusal once the store has set the damaged file aside.</remarks>
    private bool Read()
    {
        var preferences = ModuleRuntime.World.Preferences;
        if (preferences.HasKey(playerPrefsKey))
        {
            if (preferences.GetInt(playerPrefsKey, 0) == 1) return true;
            // an integer 0 is the refusal as written; anything else under the key is read as one
            if (preferences.GetInt(playerPrefsKey, 1) == 0) return false;
            UserConsentDebug.LogWarning($"The stored answer to {logName} ({playerPrefsKey}) is neither 1 nor 0; it reads as a refusal");
        }
        else if (preferences.WasUnreadable(playerPrefsKey))
        {
            UserConsentDebug.LogWarning($"The stored answer to {logName} ({playerPrefsKey}) could not be read; it reads as a refusal");
        }
        else return defaultConsent;
        Write(false);
        return false;
    }

    /// <summary>An answer is the player's own choice: it goes to disk at once rather than waiting for a pause or a
    /// quit that a crash would never reach.</summary>
    private void Write(bool value)
    {
        var preferences = ModuleRuntime.World.Preferences;
        preferences.SetInt(playerPrefsKey, value ? 1 : 0);
        m_cachedConsent = value;
        // the store logs why a save failed and keeps the value for its next save; it reports the failure by its result.
        // A store kept in memory has said so once already.
        if (!preferences.IsInMemory && !preferences.Save())
            UserConsentDebug.LogError($"The answer to {logName} could not be saved yet; it is kept for the next save");
    }
}
