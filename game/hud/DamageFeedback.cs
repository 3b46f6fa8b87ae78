using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>Floating texts at the monsters: the damage of every hit, "BLOCK" for a hit that did none, and "MISS" for a
/// throw whose first contact was not a monster, with a smaller word under it telling how it missed the monster it was
/// nearest (<see cref="OVER_TEXT"/>, <see cref="SHORT_TEXT"/>, <see cref="WIDE_TEXT"/>). The texts come from the pool
/// and live under this object, a world-space text layer; the words under MISS live in a layer of their own.</summary>
public sealed class DamageFeedback : SceneSingleton<DamageFeedback>
{
    public const string BLOCK_TEXT = "BLOCK";
    public const string MISS_TEXT = "MISS";
    public const string OVER_TEXT = "OVER";
    public const string SHORT_TEXT = "SHORT";
    public const string WIDE_TEXT = "WIDE";

    /// <summary>How a throw that struck no monster missed the one it came nearest.</summary>
    public enum MissKind { None, Over, Short, Wide }

    private const float WORD_FONT = 3f;
    // each word its own colour, so the three read apart at a glance
    private static readonly Color _overColor = new(0.6f, 0.85f, 1f);
    private static readonly Color _shortColor = new(1f, 0.62f, 0.3f);
    private static readonly Color _wideColor = new(0.75f, 1f, 0.55f);
    // the word hangs just under MISS, in world units
    private const float WORD_BELOW = 0.17f;
    // seen farther to the side of a monster's middle than this, at the monster's distance: wide
    private const float WIDE_REACH = 0.9f;
    // nearer than this in front of the monster's middle, or at its feet: short
    private const float SHORT_MARGIN = 0.3f;
    private const float FEET_BELOW = 0.6f;
    private const float MIN_DEPTH = 0.1f;
    // a monster's middle above its origin, for judging a miss
    private const float MIDDLE_HEIGHT = 1f;
    // MISS and BLOCK read at a glance at the far end of a fight, a little smaller than a damage number
    private const float SMALL_FONT = 3.5f;
    private const float DAMAGE_FONT = 5f;
    private const float RISE_DURATION = 0.6f;
    private const float LIFETIME = 1f;
    private const float TOWARDS_PLAYER = 2f;
    private const float MISS_PULL = 0.25f;
    // a letter of the texts' font is about this share of its size wide, spacing included; a little over, so the
    // estimate keeps a label whole
    internal const float LETTER_WIDTH = 0.75f;
    // how far past its end an eased rise overshoots, as a share of the rise
    private const float RISE_OVERSHOOT = 0.15f;
    // screen pixels kept between a miss's label and the screen's edge
    private const float EDGE_MARGIN = 16f;

    internal Prefab? _damageTextTemplate;
    /// <summary>Where the words under MISS live (authored; none shows no word).</summary>
    internal Transform? _missWordLayer;
    // the template's own colour, read from its first copy: a copy that showed a word gets it back for its next text
    private Color? _textColor;

    // a dungeon monster announces its spawn more than once (its enable and the pool's spawn): each is followed once
    private readonly HashSet<Monster> _followed = new();
    // made once: every throw subscribes it to the thrown weapon
    private WeaponCollisionDelegate? _onWeaponCollision;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        EventManager.Of(World).AddListener<OnMonsterSpawn>(OnMonsterSpawn);
        EventManager.Of(World).AddListener<OnWeaponThrown>(OnWeaponThrown);
    }

    protected override void OnDestroy()
    {
        EventManager.Of(World).RemoveListener<OnMonsterSpawn>(OnMonsterSpawn);
        EventManager.Of(World).RemoveListener<OnWeaponThrown>(OnWeaponThrown);
        foreach (var monster in _followed)
        {
            monster.OnHit -= OnMonsterHit;
            monster.OnDeath -= OnMonsterDeath;
        }
        _followed.Clear();
    }

    /// <summary>Floats <paramref name="feedback"/> up from <paramref name="position"/> by <paramref name="moveY"/> and
    /// takes it away a second later.</summary>
    public void ShowFeedback(string feedback, Vector3 position, float fontSize, float moveY) =>
        Float(Transform, feedback, position, fontSize, moveY, null);

    private void Float(Transform layer, string feedback, Vector3 position, float fontSize, float moveY, Color? color)
    {
        var copy = World.Pool.Spawn(_damageTextTemplate!, layer);
        var text = copy.GetComponent<Text>()!;
        _textColor ??= text.Color;
        text.Color = color ?? _textColor.Value;
        text.Content = feedback;
        text.FontSize = fontSize;
        copy.Transform.Position = position;
        copy.Transform.TweenMove(position + new Vector3(0f, moveY, 0f), RISE_DURATION).SetEase(Ease.OutBack).SetRecyclable();
        World.Routines.Delay(this, LIFETIME, static (feedback, _) => ((GameObject)feedback).World.Pool.Despawn((GameObject)feedback), copy);
    }

    private void OnMonsterSpawn(OnMonsterSpawn e)
    {
        if (!_followed.Add(e.Monster)) return;
        e.Monster.OnHit += OnMonsterHit;
        e.Monster.OnDeath += OnMonsterDeath;
    }

    private void OnMonsterDeath(Monster monster)
    {
        monster.OnHit -= OnMonsterHit;
        monster.OnDeath -= OnMonsterDeath;
        _followed.Remove(monster);
    }

    private void OnMonsterHit(Monster monster, float damage, Vector3 contactPosition)
    {
        // in front of the hit, on the side the monster faces: the player's
        var position = contactPosition + monster.Transform.Forward * TOWARDS_PLAYER;
        if (damage <= 0f) ShowFeedback(BLOCK_TEXT, position, SMALL_FONT, 0.5f);
        // at most seven significant digits and no trailing zeros: 10, 12.5, 3.333333
        else ShowFeedback(damage.ToString("G7", CultureInfo.InvariantCulture), position, DAMAGE_FONT, 1f);
    }

    private void OnWeaponThrown(OnWeaponThrown e) => e.Weapon.OnCollision += _onWeaponCollision ??= OnWeaponCollision;

    private void OnWeaponCollision(Weapon weapon, ContactPoint contact, bool hitMonster)
    {
        weapon.OnCollision -= _onWeaponCollision;
        if (!hitMonster) ShowMiss(contact.Point);
    }

    /// <summary>MISS, and under it how the throw that came down at <paramref name="point"/> missed, kept whole on the
    /// screen: a throw into a side wall close by, or high into the ceiling, would put them partly past its edge.</summary>
    internal void ShowMiss(Vector3 point)
    {
        var kind = HowMissed(point);
        var word = _missWordLayer != null ? WordOf(kind) : null;
        var at = KeptOnScreen(TowardsCamera(point), word);
        ShowFeedback(MISS_TEXT, at, SMALL_FONT, MISS_RISE);
        if (word != null) Float(_missWordLayer!, word, at - new Vector3(0f, WORD_BELOW, 0f), WORD_FONT, MISS_RISE, ColorOf(kind));
    }

    private const float MISS_RISE = 0.5f;

    /// <summary>The width and height, in world units, of <paramref name="text"/> at <paramref name="fontSize"/> on
    /// <paramref name="layer"/>.</summary>
    internal static Vector2 SizeOf(string text, float fontSize, Transform layer)
    {
        var scale = layer.LossyScale.X;
        return new Vector2(text.Length * fontSize * LETTER_WIDTH * scale, fontSize * scale);
    }

    /// <summary><paramref name="at"/>, moved along the screen as little as keeps MISS (with <paramref name="word"/>
    /// under it) whole on screen through its rise.</summary>
    private Vector3 KeptOnScreen(Vector3 at, string? word)
    {
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        if (camera == null) return at;
        var middle = camera.WorldToScreenPoint(at);
        if (middle.Z <= 0f) return at;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var across = MathF.Abs(camera.WorldToScreenPoint(at + right).X - middle.X);
        var upward = MathF.Abs(camera.WorldToScreenPoint(at + up).Y - middle.Y);
        if (across < 1e-3f || upward < 1e-3f) return at;
        var miss = SizeOf(MISS_TEXT, SMALL_FONT, Transform);
        var under = word != null ? SizeOf(word, WORD_FONT, _missWordLayer!) : Vector2.Zero;
        var halfWidth = MathF.Max(miss.X, under.X) / 2f * across;
        var top = (MISS_RISE * (1f + RISE_OVERSHOOT) + miss.Y / 2f) * upward;
        var bottom = (word != null ? WORD_BELOW + under.Y / 2f : miss.Y / 2f) * upward;
        var dx = Shift(middle.X - halfWidth, middle.X + halfWidth, World.Screen.Width, EDGE_MARGIN);
        var dy = Shift(middle.Y - bottom, middle.Y + top, World.Screen.Height, TopMargin());
        return at + right * (dx / across) + up * (dy / upward);
    }

    /// <summary>How far a span from <paramref name="low"/> to <paramref name="high"/> moves to lie inside the screen's
    /// <paramref name="extent"/>, <see cref="EDGE_MARGIN"/> from its low end and <paramref name="highMargin"/> from its
    /// high end; a span wider than that keeps its low end in.</summary>
    private static float Shift(float low, float high, float extent, float highMargin)
    {
        if (high > extent - highMargin) return MathF.Max(extent - highMargin - high, EDGE_MARGIN - low);
        return low < EDGE_MARGIN ? EDGE_MARGIN - low : 0f;
    }

    /// <summary>Screen pixels kept free at the top: below the hearts' backing as well, since a miss high into the
    /// ceiling would otherwise be pushed over the hearts and the ruby count.</summary>
    private float TopMargin()
    {
        var hearts = World.FindFirst<PlayerHealthUI>()?._backing;
        if (hearts is not { IsDestroyed: false } || !hearts.GameObject.ActiveInHierarchy) return EDGE_MARGIN;
        return MathF.Max(EDGE_MARGIN, World.Screen.Height - hearts.WorldCorners.Min.Y + EDGE_MARGIN);
    }

    private static Color ColorOf(MissKind kind) => kind switch
    {
        MissKind.Over => _overColor,
        MissKind.Short => _shortColor,
        _ => _wideColor,
    };

    public static string? WordOf(MissKind kind) => kind switch
    {
        MissKind.Over => OVER_TEXT,
        MissKind.Short => SHORT_TEXT,
        MissKind.Wide => WIDE_TEXT,
        _ => null,
    };

    /// <summary>How a throw that struck <paramref name="point"/> missed the fighting monster nearest it; none when no
    /// monster fights.</summary>
    private MissKind HowMissed(Vector3 point)
    {
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        if (camera == null) return MissKind.None;
        Monster? nearest = null;
        var best = float.MaxValue;
        foreach (var monster in _followed)
        {
            if (!monster.IsAlive || !monster.IsInCombat || monster.IsDestroyed) continue;
            var distance = Vector3.DistanceSquared(Middle(monster), point);
            if (distance >= best) continue;
            best = distance;
            nearest = monster;
        }
        return nearest == null
            ? MissKind.None
            : Judge(point, Middle(nearest), camera.Transform.Position, camera.Transform.Forward, camera.Transform.Right);
    }

    private static Vector3 Middle(Monster monster) => monster.Transform.Position + new Vector3(0f, MIDDLE_HEIGHT, 0f);

    /// <summary>How a throw that struck <paramref name="point"/> missed a monster whose middle is at
    /// <paramref name="middle"/>, as seen from <paramref name="eyes"/> looking along <paramref name="forward"/> with
    /// <paramref name="right"/> to the side: wide when it came down well to one side of the monster as the eyes see it
    /// (a side wall close by included), short when it came down in front of the monster or at its feet, over when it
    /// flew past or above it.</summary>
    public static MissKind Judge(Vector3 point, Vector3 middle, Vector3 eyes, Vector3 forward, Vector3 right)
    {
        var level = new Vector3(forward.X, 0f, forward.Z);
        var ahead = level.LengthSquared() > 1e-6f ? Vector3.Normalize(level) : forward;
        var toPoint = point - eyes;
        var toMonster = middle - eyes;
        var pointDepth = Vector3.Dot(toPoint, ahead);
        var monsterDepth = MathF.Max(Vector3.Dot(toMonster, ahead), MIN_DEPTH);
        if (pointDepth < MIN_DEPTH) return MissKind.Short;
        // how far to the side the eyes see it, in units at the monster's distance
        var aside = Vector3.Dot(toPoint, right) / pointDepth - Vector3.Dot(toMonster, right) / monsterDepth;
        if (MathF.Abs(aside) * monsterDepth > WIDE_REACH) return MissKind.Wide;
        if (pointDepth < monsterDepth - SHORT_MARGIN) return MissKind.Short;
        if (pointDepth < monsterDepth + SHORT_MARGIN && point.Y < middle.Y - FEET_BELOW) return MissKind.Short;
        return MissKind.Over;
    }

    /// <summary>A point as far from <paramref name="point"/> towards the camera as a damage number stands in front of
    /// its monster, but no more than a quarter of the way there: the label faces the camera, so at the contact point
    /// itself a wall seen at a slant would hide half of it, and a wall close by is seen steeply enough for a short pull
    /// (a longer one would blow the label up in front of the eyes).</summary>
    private Vector3 TowardsCamera(Vector3 point)
    {
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        if (camera == null) return point;
        var toCamera = camera.Transform.Position - point;
        var distance = toCamera.Length();
        if (distance < 1e-4f) return point;
        return point + toCamera / distance * MathF.Min(TOWARDS_PLAYER, distance * MISS_PULL);
    }
}
