using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Corvane.UserConsent;

/// <summary>The consent popup of this program: a panel with the question, both current answers (so a player can
/// review them) and ACCEPT, DENY and CANCEL buttons. It keeps itself centred and sized to the screen, so it stays whole and readable from a small
/// portrait window to a large one. Escape answers CANCEL, as the CANCEL button does.</summary>
public sealed class UserConsentPopup : AUserConsentPopup
{
    /// <summary>The panel's size at scale 1, in pixels.</summary>
    internal Vector2 m_size = new(520f, 420f);

    /// <summary>Share of the screen the panel may cover on each axis.</summary>
    internal float m_screenShare = 0.94f;

    /// <summary>Upper bound of the scale on large screens, so text grows with the window but stays a popup.</summary>
    internal float m_maximumScale = 2f;

    internal Text? m_termsText;
    internal Text? m_adsText;

    public void Accept() => Close(EConsent.ACCEPT);
    public void Deny() => Close(EConsent.DENY);
    public void Cancel() => Close(EConsent.CANCEL);

    protected override void Awake() => Fit();

    protected override void Update()
    {
        if (!isClosed && World.Input.WasKeyPressed(Key.Escape)) Cancel();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = m_size;
        rect.AnchoredPosition = Vector2.Zero;
        var screen = World.Screen;
        var scale = MathF.Min(m_maximumScale, MathF.Min(screen.Width * m_screenShare / m_size.X, screen.Height * m_screenShare / m_size.Y));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        ShowAnswers();
    }

    private void ShowAnswers()
    {
        // constant texts, so that showing the answers every frame allocates nothing
        if (m_termsText != null) m_termsText.Content = UserConsentModule.legalTerms.consent ? "Terms: accepted" : "Terms: not accepted";
        if (m_adsText != null) m_adsText.Content = UserConsentModule.personalizedAds.consent ? "Personalised ads: allowed" : "Personalised ads: not allowed";
    }
}
