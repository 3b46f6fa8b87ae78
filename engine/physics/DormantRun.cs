using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Bodies resting outside Jitter's world that share a parent, side by side in the world's list, with the
/// bound of their shapes: triggers and queries look inside only when the bound is near.</summary>
internal sealed class DormantRun
{
    public int Start;
    public int Count;
    public JBoundingBox Bound;

    public void Grow(in JBoundingBox box) => Bound = JBoundingBox.CreateMerged(in Bound, in box);
}

/// <summary>The bodies resting outside Jitter's world after the last physics step, in runs.</summary>
internal sealed class DormantBodies
{
    private readonly List<DormantRun> _runs = new();

    public readonly List<PhysicsBody> Bodies = new();
    public int RunCount { get; private set; }
    public DormantRun RunAt(int index) => _runs[index];

    public void Clear()
    {
        Bodies.Clear();
        RunCount = 0;
    }

    /// <summary>Starts a run with the bodies added after it; its room is kept for the next step.</summary>
    public DormantRun BeginRun()
    {
        if (RunCount == _runs.Count) _runs.Add(new DormantRun());
        var run = _runs[RunCount++];
        run.Start = Bodies.Count;
        run.Count = 0;
        return run;
    }

    /// <summary>Drops the last run if it took no body.</summary>
    public void EndRun(DormantRun run)
    {
        run.Count = Bodies.Count - run.Start;
        if (run.Count == 0) RunCount--;
    }
}
