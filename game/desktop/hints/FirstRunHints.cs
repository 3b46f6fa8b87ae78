using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Code;
using Game.Content;
using Game.Setup;

namespace Game.Desktop.Hints;

/// <summary>Shows the first-run hints of a run over a hand that holds a weapon: a ghost pointer that presses the
/// weapon, drags it and flicks it upward, or that circles it to spin it, with one short line of text. A demo run
/// (the built-in player's, a replay's) shows no hints and teaches the player nothing.</summary>
public sealed class FirstRunHints : Component
{
    public const string THROW_TEXT = "Press a weapon, drag it and flick it up";
    public const string SPIN_TEXT = "Circle the weapon to charge it";
    public const string SHIELD_TEXT = "Hit above or below the shield";
    public const string FLYER_TEXT = "A flyer darts about: aim where it goes";
    public const string BRUTE_TEXT = "A brute takes many hits: aim at its head";
    public const string CHARGED_TEXT = "Charged! This throw hits harder";
    public const string EYES_TEXT = "Misses light its eyes: at red, it leaps";

    private const float THROW_LOOP = 2f;
    private const float SPIN_LOOP = 1.6f;
    private const float FLICK_HEIGHT = 220f;
    private const float SPIN_RADIUS = 60f;
    private const float LINE_FROM_TOP = 140f;

    internal GameObject? _root;
    internal RectTransform? _ghost;
    internal CanvasGroup? _ghostFade;
    internal RectTransform? _line;
    internal Text? _text;
    private HintRules? _rules;
    private HintRules.Hint _shown;
    private float _time;
    // the run is decided: its screens show, and no hint is drawn over them
    private bool _runOver;
    private readonly List<Weapon> _followed = new();
    private readonly List<WeaponThrower> _hands = new();
    // made once: every throw subscribes it to the thrown weapon
    private WeaponCollisionDelegate? _onThrownCollision;
    // the fighting monsters' charges, watched until the first one shows in their eyes
    private readonly List<MonsterAttack> _charging = new();
    private Action<int>? _onCharge;

    public HintRules Rules => _rules ??= new HintRules(World);

    /// <summary>The hint on screen now.</summary>
    public HintRules.Hint Shown => _shown;

    protected override void Awake()
    {
        if (World.GetService<DemoRun>() != null)
        {
            Enabled = false;
            return;
        }
        this.ListenWhileEnabled<OnWeaponThrown>(OnWeaponThrown);
        this.ListenWhileEnabled<OnWeaponSpawned>(e => Follow(e.Weapon));
        this.ListenWhileEnabled<OnCombatStarted>(OnCombatStarted);
        this.ListenWhileEnabled<OnPlayerDeath>(_ => _runOver = true);
        this.ListenWhileEnabled<OnGameOver>(_ => _runOver = true);
    }

    protected override void Start() => _hands.AddRange(World.FindAll<WeaponThrower>());

    protected override void OnDisable()
    {
        foreach (var weapon in _followed) weapon.OnCharged -= OnCharged;
        _followed.Clear();
        StopWatchingCharges();
    }

    private void OnCombatStarted(OnCombatStarted e)
    {
        Rules.Met(HintRules.MeetingOf(e.Monster.Settings.Kind));
        if (Rules.HasMet(HintRules.Hint.Eyes) || e.Monster.IsDestroyed) return;
        if (e.Monster.GetComponentInChildren<MonsterAttack>(includeInactive: true) is not { } attack || _charging.Contains(attack)) return;
        _charging.Add(attack);
        attack.OnChargeChanged += _onCharge ??= OnMonsterCharge;
    }

    /// <summary>A fighting monster's charge changed: its first step, the first its eyes show, is told once.</summary>
    private void OnMonsterCharge(int charge)
    {
        if (charge < 1) return;
        Rules.Met(HintRules.Hint.Eyes);
        StopWatchingCharges();
    }

    private void StopWatchingCharges()
    {
        foreach (var attack in _charging)
            if (!attack.IsDestroyed) attack.OnChargeChanged -= _onCharge;
        _charging.Clear();
    }

    private void Follow(Weapon weapon)
    {
        if (_followed.Contains(weapon)) return;
        _followed.Add(weapon);
        weapon.OnCharged += OnCharged;
    }

    private void OnCharged()
    {
        Rules.Charged();
        Rules.Met(HintRules.Hint.Charged);
    }

    /// <summary>The line of <paramref name="hint"/>.</summary>
    public static string TextOf(HintRules.Hint hint) => hint switch
    {
        HintRules.Hint.Spin => SPIN_TEXT,
        HintRules.Hint.Shield => SHIELD_TEXT,
        HintRules.Hint.Flyer => FLYER_TEXT,
        HintRules.Hint.Brute => BRUTE_TEXT,
        HintRules.Hint.Charged => CHARGED_TEXT,
        HintRules.Hint.Eyes => EYES_TEXT,
        _ => THROW_TEXT,
    };

    private void OnWeaponThrown(OnWeaponThrown e)
    {
        Rules.Thrown(e.Weapon.Damage > e.Weapon.Settings.BaseDamage);
        e.Weapon.OnCollision += _onThrownCollision ??= OnThrownCollision;
    }

    private void OnThrownCollision(Weapon weapon, Engine.Physics.ContactPoint contact, bool hitMonster)
    {
        weapon.OnCollision -= _onThrownCollision;
        // a shield takes the throw without harm: that is not yet a throw learned
        if (hitMonster && (contact.OtherCollider.GetComponent<DamageMultiplier>()?.Amount ?? 1f) > 0f) Rules.Hit();
    }

    protected override void Update()
    {
        // the hands' drag areas are open exactly while a fight holds the player, in every mode
        var (inCombat, dragging) = (false, false);
        WeaponThrower? hand = null;
        foreach (var h in _hands)
        {
            if (h.IsDestroyed) continue;
            var open = h._pointerCollider is { Enabled: true };
            inCombat |= open;
            dragging |= h.IsDragging;
            // the right hand, the last one, when both could show it
            if (open && h.Weapon != null) hand = h;
        }
        inCombat &= !World.Application.IsPaused && !_runOver;
        var hint = Rules.Current(inCombat, dragging);
        // the ghost pointer needs a hand to show its move on; a meeting's line needs none
        var moves = hint is HintRules.Hint.Throw or HintRules.Hint.Spin;
        if (moves && hand == null) hint = HintRules.Hint.None;
        if (hint != _shown)
        {
            _shown = hint;
            _time = 0f;
            if (_text != null) _text.Content = TextOf(hint);
        }
        _root!.SetActive(hint != HintRules.Hint.None);
        if (hint == HintRules.Hint.None) return;
        Rules.Showing(hint, World.Time.DeltaTime);
        PlaceLine();
        _ghost!.GameObject.SetActive(moves);
        if (!moves || CameraManager.Of(World)?.Main is not { } camera) return;

        _time += World.Time.DeltaTime;
        var slot = camera.WorldToScreenPoint(hand!._weaponSlot?.Position ?? hand.Weapon!.Transform.Position);
        var at = new Vector2(slot.X, slot.Y);
        var scale = MathF.Max(MathF.Min(World.Screen.Width, World.Screen.Height) / 720f, 0.01f);
        var (offset, alpha, pressed) = hint == HintRules.Hint.Throw ? ThrowMotion(_time % THROW_LOOP) : SpinMotion(_time % SPIN_LOOP);
        _ghost!.Transform.Position = new Vector3(at + offset * scale, 0f);
        var size = pressed ? 0.85f : 1f;
        _ghost.Transform.LocalScale = new Vector3(size * scale, size * scale, 1f);
        _ghostFade!.Alpha = alpha;
    }

    // the line stays in the middle under the HUD's top row, above the monsters and clear of the flick
    private void PlaceLine()
    {
        var scale = MathF.Max(MathF.Min(World.Screen.Width, World.Screen.Height) / 720f, 0.01f);
        _line!.Transform.Position = new Vector3(World.Screen.Width / 2f, World.Screen.Height - LINE_FROM_TOP * scale, 0f);
        _line.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Comes in, presses, drags a little down, flicks up, fades: pointer offset from the hand, opacity, pressed.</summary>
    private static (Vector2 Offset, float Alpha, bool Pressed) ThrowMotion(float t)
    {
        if (t < 0.4f) return (Vector2.Lerp(new Vector2(90f, -90f), Vector2.Zero, t / 0.4f), t / 0.4f, false);
        if (t < 0.6f) return (Vector2.Zero, 1f, true);
        if (t < 1.0f) return (new Vector2(0f, -30f * (t - 0.6f) / 0.4f), 1f, true);
        if (t < 1.3f)
        {
            var f = (t - 1.0f) / 0.3f;
            return (new Vector2(0f, -30f + (FLICK_HEIGHT + 30f) * f * f), 1f, true);
        }
        return (new Vector2(0f, FLICK_HEIGHT), 1f - (t - 1.3f) / (THROW_LOOP - 1.3f), false);
    }

    /// <summary>Circles the hand while pressed, starting and ending below it.</summary>
    private static (Vector2 Offset, float Alpha, bool Pressed) SpinMotion(float t)
    {
        var angle = MathF.Tau * 2f * t / SPIN_LOOP;
        return (new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * SPIN_RADIUS + new Vector2(0f, SPIN_RADIUS), 1f, true);
    }

    /// <summary>Adds the hints to the run's <paramref name="canvas"/>, above its HUD.</summary>
    public static FirstRunHints AddTo(World world, Transform canvas)
    {
        var root = UIElements.Rect(world, "First-Run Hint", canvas, Vector2.Zero, Vector2.Zero);
        root.Stretch();
        var ghost = UIElements.Rect(world, "Ghost Pointer", root.Transform, Vector2.Zero, new Vector2(PointerLook.SIZE * 1.3f, PointerLook.SIZE * 1.3f),
            Vector2.Zero);
        ghost.Pivot = new Vector2(3f / 64f, 1f - 3f / 64f);
        var fade = ghost.GameObject.AddComponent<CanvasGroup>();
        fade.BlocksRaycasts = false;
        var picture = UIElements.Image(world, "Picture", ghost.Transform, Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, 0.9f));
        picture.Rect.Stretch();
        picture.TexturePath = PointerLook.PicturePath;
        picture.RaycastTarget = false;
        // a dark band behind the line, so it reads over the torchlit walls
        var line = UIElements.Image(world, "Hint Line", root.Transform, Vector2.Zero, new Vector2(660f, 52f), new Color(0.05f, 0.03f, 0.02f, 0.72f),
            Vector2.Zero);
        line.RaycastTarget = false;
        var text = UIElements.Text(world, "Hint Text", line.Transform, Vector2.Zero, new Vector2(640f, 40f), THROW_TEXT, 28f, UIStyle.TitleColor);
        var hints = world.CreateObject("First-Run Hints").AddComponent<FirstRunHints>();
        hints._root = root.GameObject;
        hints._ghost = ghost;
        hints._ghostFade = fade;
        hints._line = line.Rect;
        hints._text = text;
        root.GameObject.SetActive(false);
        return hints;
    }
}
