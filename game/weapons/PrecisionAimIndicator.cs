using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Code.Gameplay;

/// <summary>Says on screen, at the bottom between the hands, while precision aim is on (the B key), on an overlay of
/// its own so that it sits over whatever else the screen shows.</summary>
public sealed class PrecisionAimIndicator : Component
{
    public const string LABEL = "PRECISION AIM";
    private const float FONT_SIZE = 22f;
    private static readonly Color LabelColor = new(1f, 0.9f, 0.55f);

    internal WeaponThrower[] _throwers = [];
    private GameObject? _label;

    /// <summary>The label's object; shown while precision aim is on.</summary>
    internal GameObject? Label => _label;

    protected override void Start()
    {
        var canvas = UIElements.Canvas(World, "Precision Aim Overlay");
        var text = UIElements.Text(World, "Precision Aim", canvas.Transform, new Vector2(0f, 36f), new Vector2(320f, 30f), LABEL,
            FONT_SIZE, LabelColor, anchor: new Vector2(0.5f, 0f));
        _label = text.GameObject;
        _label.SetActive(IsOn());
    }

    protected override void Update()
    {
        if (_label != null && _label.ActiveSelf != IsOn()) _label.SetActive(IsOn());
    }

    private bool IsOn()
    {
        foreach (var thrower in _throwers)
            if (!thrower.IsDestroyed && thrower.PrecisionAim) return true;
        return false;
    }
}
