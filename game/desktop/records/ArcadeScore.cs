using System.Numerics;
using Engine.UI;
using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Components;
using Game.Content.Dungeon;
using Game.Content;

namespace Game.Desktop.Records;

/// <summary>Arcade's score, shown under the progress bar: every kill and every charged hit scores, times a multiplier
/// that grows with the streak of clean throws (each one's first contact a hit that did damage) and falls back to 1
/// on a throw that does none.</summary>
public sealed class ArcadeScore : Component
{
    public const int KILL_POINTS = 100;
    public const int CHARGED_HIT_POINTS = 50;
    /// <summary>Clean throws in a row that add one to the multiplier.</summary>
    public const int THROWS_PER_STEP = 3;
    public const int MAXIMUM_MULTIPLIER = 5;

    internal Text? _text;
    private readonly HashSet<Monster> _followed = new();
    // made once: every throw subscribes it to the thrown weapon
    private WeaponCollisionDelegate? _onWeaponCollision;
    private int _damageFrame = -1;
    private int _shownScore = -1;
    private int _shownMultiplier = -1;

    public int Score { get; private set; }
    public int Streak { get; private set; }
    public int Multiplier => Math.Min(1 + Streak / THROWS_PER_STEP, MAXIMUM_MULTIPLIER);

    /// <summary>The score of the run in <paramref name="world"/>; 0 outside Arcade.</summary>
    public static int Of(World world) => world.FindFirst<ArcadeScore>()?.Score ?? 0;

    protected override void Awake()
    {
        this.ListenWhileEnabled<OnWeaponThrown>(e => e.Weapon.OnCollision += _onWeaponCollision ??= OnWeaponCollision);
        this.ListenWhileEnabled<OnMonsterSpawn>(OnMonsterSpawn);
        this.ListenWhileEnabled<OnMonsterDeath>(_ => Score += KILL_POINTS * Multiplier);
    }

    protected override void OnDisable()
    {
        foreach (var monster in _followed)
            if (!monster.IsDestroyed) monster.OnHit -= OnMonsterHit;
        _followed.Clear();
    }

    private void OnMonsterSpawn(OnMonsterSpawn e)
    {
        if (_followed.Add(e.Monster)) e.Monster.OnHit += OnMonsterHit;
    }

    // a weapon's hit behaviours damage the monster just before the weapon reports its contact
    private void OnMonsterHit(Monster monster, float damage, Vector3 position)
    {
        if (damage > 0f) _damageFrame = World.Time.FrameCount;
    }

    private void OnWeaponCollision(Weapon weapon, Engine.Physics.ContactPoint contact, bool hitMonster)
    {
        weapon.OnCollision -= _onWeaponCollision;
        var clean = hitMonster && _damageFrame == World.Time.FrameCount;
        if (!clean)
        {
            Streak = 0;
            return;
        }
        if (weapon.Damage > weapon.Settings.BaseDamage) Score += CHARGED_HIT_POINTS * Multiplier;
        Streak++;
    }

    protected override void LateUpdate()
    {
        if (_text == null || (Score == _shownScore && Multiplier == _shownMultiplier)) return;
        _shownScore = Score;
        _shownMultiplier = Multiplier;
        _text.Content = Multiplier > 1 ? $"SCORE {Score}   x{Multiplier}" : $"SCORE {Score}";
    }

    /// <summary>Adds the score and its line under the progress bar to the Arcade run being built.</summary>
    public static void AddTo(World world)
    {
        var layout = world.FindFirst<HudLayout>() ?? throw new InvalidOperationException("the Arcade run has no HUD");
        var text = UIElements.Text(world, "Score", layout.Transform, new Vector2(0f, -78f), new Vector2(420f, 34f), "SCORE 0", 28f,
            UIStyle.TitleColor, new Vector2(0.5f, 1f));
        layout._score = text.Rect;
        var score = world.CreateObject("Arcade Score").AddComponent<ArcadeScore>();
        score._text = text;
    }
}
