using System.Numerics;
using Game.Code.Gameplay.LevelGenerator;

namespace Game.Code.Gameplay;

/// <summary>Stands a column of monsters at the far end of a corridor, the first near its end and each next one a
/// step closer to its start, every one jittered a little in the floor plane.</summary>
/// <remarks>The column is widened by <see cref="_maximumSpawnWidth"/>: the first monster stands on the centre line and
/// the others alternately to either side, further out the later they come, so that they do not stand in one another.
/// No monster stands further than <see cref="_maximumSpawnWidth"/> from the centre line, so none is inside a wall.</remarks>
public sealed class MultiMonsterSpawner : MonsterCorridorSpawner
{
    internal float _maximumSpawnWidth = 1f;
    internal float _maximumZspawnDistance = 2f;
    internal int _corridorCountMin = 2;
    internal int _corridorCountMax = 4;

    private IMonsterPicker? _picker;

    protected override void Awake() => _picker = GetComponent<IMonsterPicker>();

    public override void SpawnMonsters(Corridor? corridor)
    {
        var monsters = new List<Monster>();
        if (corridor == null)
        {
            RaiseOnSpawn(monsters);
            return;
        }
        var picker = _picker ?? FindPicker();
        var random = World.Random;
        var count = random.Range(_corridorCountMin, _corridorCountMax + 1);
        var point = corridor.End;
        var step = count > 0 ? _maximumZspawnDistance / count : 0f;
        var direction = corridor.WorldDirection;
        var side = new Vector3(direction.Z, 0f, -direction.X);
        for (var i = 0; i < count; i++)
        {
            var c = random.InsideUnitCircle();
            var r = random.Range(0.5f, 1.5f);
            var offset = new Vector3(c.X * r, 0f, c.Y * r);
            var sideways = Vector3.Dot(offset, side);
            var fraction = count / 2 > 0 ? (float)((i + 1) / 2) / (count / 2) : 0f;
            var spread = (i % 2 == 0 ? -1f : 1f) * fraction * _maximumSpawnWidth;
            var limited = Math.Clamp(sideways + spread, -_maximumSpawnWidth, _maximumSpawnWidth);
            offset += side * (limited - sideways);
            monsters.Add(SpawnMonster(picker.PickMonster(), point + offset, corridor));
            point -= direction * step;
        }
        RaiseOnSpawn(monsters);
    }
}
