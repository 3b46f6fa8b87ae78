using System.Numerics;
using Engine.Rendering;

namespace Engine.Window;

/// <summary>Chooses the point lights the shader gets. It has room for only a few, so the ones nearest the camera are
/// taken: a dungeon enables more torches than that, and the ones enabled first are soon far behind the player.</summary>
internal static class PointLightPicker
{
    /// <summary>Fills <paramref name="picked"/> with the nearest live point lights to <paramref name="viewer"/>, nearest
    /// first (equal distances keep the registry's order), and returns how many there are.</summary>
    public static int Nearest(IReadOnlyList<Light> lights, Vector3 viewer, Span<Light> picked)
    {
        Span<float> distances = stackalloc float[picked.Length];
        var count = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.IsDestroyed || light.Type != LightType.Point) continue;
            var distance = Vector3.DistanceSquared(light.Transform.Position, viewer);
            if (count == picked.Length && distance >= distances[count - 1]) continue;
            var slot = count < picked.Length ? count++ : count - 1;
            while (slot > 0 && distances[slot - 1] > distance)
            {
                picked[slot] = picked[slot - 1];
                distances[slot] = distances[slot - 1];
                slot--;
            }
            picked[slot] = light;
            distances[slot] = distance;
        }
        return count;
    }
}
