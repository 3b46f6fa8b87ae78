using System.Numerics;
using Engine.UI;

namespace Corvane.UserConsent;

/// <summary>The consent popup of this program: a panel with the question, the current answers and ACCEPT, DENY and
/// CANCEL buttons. It keeps itself centred and sized to the screen, so it stays whole and readable from a small
/// portrait window to a large one.</summary>
public sealed class UserConsentPopup : AUserConsentPopup
{
    /// <summary>The panel's size at scale 1, in pixels.</summary>
    internal Vector2 m_size = new(640f, 400f);

    /// <summary>Share of the screen the panel may cover on each axis.</summary>
    internal float m_screenShare = 0.94f;

    /// <summary>Upper bound of the scale on large screens, so text grows with the window but stays a popup.</summary>
    internal float m_maximumScale = 2f;

    /// <summary>Fills the line that shows the current answers; none shows nothing.</summary>
    internal Func<string>? m_describeAnswers;

    internal Text? m_answersText;

    public void Accept() => Close(EConsent.ACCEPT);
    public void Deny() => Close(EConsent.DENY);
    public void Cancel() => Close(EConsent.CANCEL);

    protected override void Awake() => Fit();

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
        if (m_answersText != null && m_describeAnswers != null) m_answersText.Content = m_describeAnswers();
    }
}
