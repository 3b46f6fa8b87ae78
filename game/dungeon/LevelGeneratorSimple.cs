using System.Numerics;
using Engine;
using Engine.Maths;
using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Utilities;

/// <summary>Builds the run's level: a chain of straight corridors of equal rooms on a square grid, joined by
/// right-angle turns, and records each corridor in walking order.</summary>
/// <remarks>Meant to run once per scene: the corridor list is never cleared, so a second generation appends a second level.
/// Draws, in order: the first direction, then per corridor its room count and (except the last) its turn.</remarks>
public sealed class LevelGeneratorSimple : Component
{
    internal int _corridorsAmount = 4;
    internal float _roomSize = 1f;
    internal int _forwardRoomsMin = 2;
    internal int _forwardRoomsMax = 4;
    internal Prefab? _startRoomTemplate;
    internal Prefab? _forwardRoomTemplate;
    internal Prefab? _rightTurnRoomTemplate;
    internal Prefab? _leftTurnRoomTemplate;
    internal Prefab? _endRoomTemplate;

    private readonly Matrix4x4[] _rightAngleMatrices = new Matrix4x4[4];
    private readonly List<Corridor> _corridors = new();

    /// <summary>The generated corridors, in walking order.</summary>
    public List<Corridor> Corridors => _corridors;

    /// <summary>Where the first corridor begins; needs a generated level.</summary>
    public Vector3 StartPoint => _corridors[0].Start;

    /// <summary>The first corridor's direction; needs a generated level.</summary>
    public Vector3 StartDirection => _corridors[0].WorldDirection;

    public void GenerateLevel()
    {
        SetMatrices();
        var random = World.Random;
        var currentDirection = PickDirectionByIndex(random.Range(0, 4), Vector3.UnitZ);
        var startPoint = Vector3.Zero;
        var endPoint = Vector3.Zero;
        var nextDirection = Vector3.Zero;
        var startRoomRotation = Quat.LookRotation(currentDirection, Vector3.UnitY);

        for (var i = 0; i < _corridorsAmount; i++)
        {
            var roomCount = random.Range(_forwardRoomsMin, _forwardRoomsMax + 1);
            var corridorObject = World.CreateObject(string.Format("Corridor {0}", i));
            var isLastCorridor = i + 1 == _corridorsAmount;

            for (var j = 1; j <= roomCount; j++)
            {
                var point = startPoint + currentDirection * j * _roomSize;
                var rotation = Quat.LookRotation(currentDirection, Vector3.UnitY);
                var roomName = string.Format(" room: {0}", j - 1);

                if (i == 0 && j == 1)
                    CreateRoom(Required(_startRoomTemplate), corridorObject.Transform, "Start", startPoint, startRoomRotation);

                if (j == roomCount && isLastCorridor)
                {
                    CreateRoom(Required(_endRoomTemplate), corridorObject.Transform, roomName, point, rotation);
                    endPoint = point;
                    break;
                }

                Prefab room;
                if (j == roomCount)
                {
                    nextDirection = PickDirectionByIndex(random.Range(0, 2), currentDirection);
                    room = IsRightTurn(currentDirection, nextDirection)
                        ? Required(_rightTurnRoomTemplate)
                        : Required(_leftTurnRoomTemplate);
                }
                else
                {
                    room = Required(_forwardRoomTemplate);
                }
                CreateRoom(room, corridorObject.Transform, roomName, point, rotation);
                endPoint = point;
            }

            _corridors.Add(new Corridor(startPoint, endPoint, currentDirection, corridorObject.Transform));
            currentDirection = nextDirection;
            startPoint = endPoint;
        }
    }

    /// <summary>Positive signed angle about up (clockwise seen from above) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static bool IsRightTurn(Vector3 from, Vector3 to) => from.Z * to.X - from.X * to.Z > 0f;

    internal Vector3 PickDirectionByIndex(int index, Vector3 vector) =>
        MyUtils.Round(ApplyToDirection(_rightAngleMatrices[index], vector), 1);

    private void SetMatrices()
    {
        _rightAngleMatrices[0] = CalculateRotationMatrix(90f);
        _rightAngleMatrices[1] = CalculateRotationMatrix(-90f);
        _rightAngleMatrices[2] = CalculateRotationMatrix(0f);
        _rightAngleMatrices[3] = CalculateRotationMatrix(180f);
    }

    /// <summary>Column 0 is (cos, 0, sin, 0) and column 2 is (sin, 0, cos, 0): not a true rotation (the last component
    /// keeps a plus sign), which makes 90 degrees swap x and z and -90 degrees map (x, z) to (-z, -x).</summary>
    private static Matrix4x4 CalculateRotationMatrix(float angle)
    {
        var radians = angle * (MathF.PI / 180f);
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        var m = new Matrix4x4();
        // Mrc is row r, column c; the matrix is applied to column vectors
        m.M11 = cos;
        m.M31 = sin;
        m.M13 = sin;
        m.M33 = cos;
        return m;
    }

    private static Vector3 ApplyToDirection(Matrix4x4 m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);

    private void CreateRoom(Prefab roomType, Transform parent, string name, Vector3 point, Quaternion rotation)
    {
        var room = World.Instantiate(roomType, point, rotation);
        room.Name = name;
        room.Transform.SetParent(parent, worldPositionStays: true);
    }

    private Prefab Required(Prefab? template) =>
        template ?? throw new InvalidOperationException($"LevelGeneratorSimple on '{Name}' lacks a room template");
}
