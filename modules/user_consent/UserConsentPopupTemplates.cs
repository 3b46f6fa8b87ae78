/*
 * Describes the consent canvas and the two popups as prefabs, each a name with a delegate that
 * fills a root object. Both popups come from one builder and differ only in name, title and
 * question lines. The builder puts a UserConsentPopup on the root, hands it the two answer texts
 * and binds the three buttons to its methods. From then on that component writes the answers and
 * keeps the panel centred and scaled, so positions here are pixels at scale 1.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Corvane.UserConsent;

/// <summary>The consent canvas and the two popup templates, built in code and named in the consent settings.</summary>
public static class UserConsentPopupTemplates
{
    public const string LEGAL_TERMS_POPUP = "Legal Terms Popup";
    public const string PERSONALIZED_ADS_POPUP = "Personalized Ads Popup";
    public const string ACCEPT_BUTTON = "Accept";
    public const string DENY_BUTTON = "Deny";
    public const string CANCEL_BUTTON = "Cancel";

    private const int SORTING_ORDER = 1000;

    private static readonly Color Dimmer = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = new(0.12f, 0.09f, 0.08f, 0.97f);
    private static readonly Color Title = new(1f, 0.82f, 0.45f);
    private static readonly Color Body = new(0.92f, 0.9f, 0.86f);
    private static readonly Color Answers = new(0.6f, 0.85f, 0.6f);
    private static readonly Color AcceptColor = new(0.16f, 0.4f, 0.18f, 1f);
    private static readonly Color DenyColor = new(0.45f, 0.14f, 0.12f, 1f);
    private static readonly Color CancelColor = new(0.25f, 0.25f, 0.28f, 1f);

    /// <summary>A screen overlay above every other canvas, dimming the screen and catching clicks outside the popup.</summary>
    public static Prefab Canvas { get; } = new(AConsentArea.CANVAS_NAME, root =>
    {
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        // laid out on the screen before the dimmer is stretched over it, as the engine's own canvases are
        canvas.SyncToScreen();
        // Made with zero size, because the stretch on the next step gives it the canvas's extent.
        var dimmer = UIElements.Image(root.World, "Dimmer", root.Transform, Vector2.Zero, Vector2.Zero, Dimmer);
        dimmer.Rect.Stretch();
    });

    public static Prefab LegalTermsPopup { get; } = Popup(LEGAL_TERMS_POPUP, "TERMS & PRIVACY",
        ["Please read our Terms of Service", "and our Privacy Policy.", "Do you accept them?"]);

    public static Prefab PersonalizedAdsPopup { get; } = Popup(PERSONALIZED_ADS_POPUP, "PERSONALISED ADS",
        ["May our partners use your", "advertising identifier to show", "you ads that match your interests?"]);

    private static Prefab Popup(string name, string title, string[] lines) => new(name, root =>
    {
        var world = root.World;
        var popup = root.AddComponent<UserConsentPopup>();
        var rect = root.AddComponent<RectTransform>();
        // The component's own size is used, so the layout below and the later fitting agree. Fit
        // returns early while there is no RectTransform, which is why the popup can be added
        // before it.
        rect.SizeDelta = popup.m_size;
        var panel = root.AddComponent<Image>();
        panel.Color = Panel;

        var top = new Vector2(0.5f, 1f);
        // Leaves 20 pixels free on both sides: 520 - 40 = 480.
        var width = popup.m_size.X - 40f;
        UIElements.Text(world, "Title", root.Transform, new Vector2(0f, -45f), new Vector2(width, 40f), title, 32f, Title, top);
        var y = -100f;
        // y moves with i and ends one step below the last line. Three lines sit at -100, -132 and
        // -164, leaving y at -196, so the answers land at -212 and -240 and shift down if a line
        // is added.
        for (var i = 0; i < lines.Length; i++, y -= 32f)
            UIElements.Text(world, "Line " + (i + 1), root.Transform, new Vector2(0f, y), new Vector2(width, 30f), lines[i], 24f, Body, top);
        // Starts empty; the popup fills both answer texts through these fields, and skips a text
        // whose field is null.
        popup.m_termsText = UIElements.Text(world, "Terms Answer", root.Transform, new Vector2(0f, y - 16f), new Vector2(width, 26f), "", 20f, Answers, top);
        popup.m_adsText = UIElements.Text(world, "Ads Answer", root.Transform, new Vector2(0f, y - 44f), new Vector2(width, 26f), "", 20f, Answers, top);

        var bottom = new Vector2(0.5f, 0f);
        // Buttons 150 wide and 165 apart leave gaps of 15 and span 480, the same width as the
        // texts.
        AddButton(world, root, ACCEPT_BUTTON, "ACCEPT", -165f, AcceptColor, popup.Accept, bottom);
        AddButton(world, root, DENY_BUTTON, "DENY", 0f, DenyColor, popup.Deny, bottom);
        AddButton(world, root, CANCEL_BUTTON, "CANCEL", 165f, CancelColor, popup.Cancel, bottom);
    });

    private static void AddButton(World world, GameObject root, string name, string label, float x, Color color, Action onClick, Vector2 anchor)
    {
        var button = UIElements.Button(world, name, root.Transform, new Vector2(x, 55f), new Vector2(150f, 60f), label, onClick, anchor);
        // Relies on the button's own object carrying an Image; without one this throws while the
        // popup is being built.
        button.GetComponent<Image>()!.Color = color;
    }
}
