using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tests.Game.Weapons;

/// <summary>What a window would show of one object, frame by frame: where its root is drawn (from the drawn pose of
/// one of its renderers, which sits rigidly on it), where that is on screen, and how the simulation moves it (its body's
/// velocity, or for an object moved in frames its exact motion), sampled at the moment the window draws.</summary>
public sealed class DrawnFilm
{
    /// <summary>One frame as drawn.</summary>
    public readonly record struct Frame(int Index, double Time, Vector3 Drawn, Vector3 Exact, Vector2 Screen, Vector3 Velocity, bool Filming);

    private readonly List<Frame> _frames = new();
    private Vector3? _lastExact;

    /// <param name="velocity">How the simulation moves the object now; none takes its exact motion since the last frame.</param>
    public DrawnFilm(World world, Camera camera, Func<GameObject> subject, Func<Vector3>? velocity = null)
    {
        world.Render = w =>
        {
            var root = subject().Transform;
            var renderer = root.GameObject.GetComponentInChildren<MeshRenderer>()!;
            w.DrawnPoses.PoseOf(renderer, out var drawnPosition, out var drawnRotation);
            // the renderer's pose on its root is fixed: undo it on the drawn pose to find where the root is drawn
            var toRoot = Quaternion.Inverse(root.Rotation);
            var offset = Vector3.Transform(renderer.Transform.Position - root.Position, toRoot);
            var onRoot = toRoot * renderer.Transform.Rotation;
            var rootRotation = drawnRotation * Quaternion.Inverse(onRoot);
            var drawn = drawnPosition - Vector3.Transform(offset, rootRotation);
            var exact = root.Position;
            var moved = _lastExact is { } last ? (exact - last) / Math.Max(w.Time.DeltaTime, 1e-6f) : Vector3.Zero;
            _lastExact = exact;
            var screen = camera.WorldToScreenPoint(drawn);
            _frames.Add(new Frame(w.Time.FrameCount, w.Time.GameTimeAsDouble, drawn, exact, new Vector2(screen.X, screen.Y),
                velocity?.Invoke() ?? moved, Filming));
        };
    }

    /// <summary>Whether the frames drawn now belong to the stretch under test.</summary>
    public bool Filming { get; set; }

    public IReadOnlyList<Frame> Frames => _frames;

    /// <summary>The frames of the stretch under test.</summary>
    public List<Frame> Filmed => _frames.Where(f => f.Filming).ToList();

    /// <summary>Where the drawn motion is not smooth: a frame, away from the stretch's ends and from the moments its
    /// motion turns, slows to nothing or meets something, that does not move on screen, or whose step is more than
    /// 1.5 times the step of the frame before or after it. The ends and turns are those of the simulation, not of the
    /// drawing, so a drawing that stands still is never excused.</summary>
    public static List<string> Judder(IReadOnlyList<Frame> frames, float physicsStep, int frameRate)
    {
        var problems = new List<string>();
        if (frames.Count < 3) return [$"only {frames.Count} frames filmed"];
        var margin = physicsStep + 1.0 / frameRate + 1e-6;
        var (start, end) = (frames[0].Time, frames[^1].Time);
        var peak = frames.Max(f => f.Velocity.Length());
        var calm = new List<double>();
        for (var i = 0; i < frames.Count; i++)
        {
            var speed = frames[i].Velocity.Length();
            // a contact: the motion turns, or changes by more than a quarter of itself and twice what gravity gives it
            var turned = i > 0 && Angle(frames[i - 1].Velocity, frames[i].Velocity) > 30f;
            var change = i > 0 ? (frames[i].Velocity - frames[i - 1].Velocity).Length() : 0f;
            var jolted = i > 0 && change > 0.25f * frames[i - 1].Velocity.Length() + 2f * 9.81f * (float)(frames[i].Time - frames[i - 1].Time);
            if (speed < 0.1f * peak || turned || jolted) calm.Add(frames[i].Time);
        }
        bool Away(Frame f) => f.Time - start > margin && end - f.Time > margin && calm.All(t => Math.Abs(t - f.Time) > margin);

        var checkedFrames = 0;
        float? previous = null;
        for (var i = 1; i < frames.Count; i++)
        {
            var frame = frames[i];
            if (!Away(frame) || !Away(frames[i - 1]))
            {
                previous = null;
                continue;
            }
            checkedFrames++;
            var step = Vector3.Distance(frames[i - 1].Drawn, frame.Drawn);
            var pixels = Vector2.Distance(frames[i - 1].Screen, frame.Screen);
            if (pixels < 0.001f) problems.Add($"frame {frame.Index} does not move on screen ({pixels:0.0000} px)");
            if (previous is { } before && (step > 1.5f * before || before > 1.5f * step))
                problems.Add($"frame {frame.Index} steps {step:0.0000} after a step of {before:0.0000}");
            previous = step;
        }
        if (checkedFrames < 4) problems.Add($"only {checkedFrames} frames away from the ends and turns");
        return problems;
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }
}
