using Engine;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>Keeps only the corridors near the player active: the one just left and a few ahead, counting the one
/// just entered. Corridors further behind are deactivated, with the monsters placed under them.</summary>
public sealed class PlayerProgressCorridorActivator : Component
{
    internal int _activateCorridorsInFront = 3;
    internal LevelGeneratorSimple? _levelGenerator;

    /// <summary>Deactivates every corridor; the walk activates them as it goes.</summary>
    public void Init()
    {
        foreach (var corridor in Generator.Corridors) corridor.Transform.GameObject.SetActive(false);
    }

    protected override void OnEnable() => EventManager.Of(World).AddListener<OnPlayerReachedCorridor>(OnPlayerReachedNewCorridor);

    protected override void OnDisable() => EventManager.Of(World).RemoveListener<OnPlayerReachedCorridor>(OnPlayerReachedNewCorridor);

    private void OnPlayerReachedNewCorridor(OnPlayerReachedCorridor e)
    {
        var corridors = Generator.Corridors;
        var index = corridors.IndexOf(e.Corridor);
        if (index < 0) return;
        for (var i = 0; i <= index - 2; i++) corridors[i].Transform.GameObject.SetActive(false);
        var ahead = Math.Min(corridors.Count - index, _activateCorridorsInFront);
        for (var i = index; i < index + ahead; i++) corridors[i].Transform.GameObject.SetActive(true);
    }

    private LevelGeneratorSimple Generator =>
        _levelGenerator ?? throw new InvalidOperationException($"PlayerProgressCorridorActivator on '{Name}' has no level generator authored");
}
