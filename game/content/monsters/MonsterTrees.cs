using Engine;
using Engine.BehaviourTrees;
using Ease = Engine.Tweening.Ease;
using Game.Code.Gameplay.AI;

namespace Game.Content.Monsters;

/// <summary>The monsters' AI, built per copy since tasks belong to one tree.</summary>
public static class MonsterTrees
{
    /// <summary>Holds its ground: the tree only idles while the monster's model can play its idle.</summary>
    public static BehaviourTask Standing() =>
        new Repeater(new SequenceTask(new HasState { _stateName = "Idle" }, new WaitSeconds(1f)));

    /// <summary>Shuffles sideways behind its shield now and then, and back.</summary>
    public static BehaviourTask Sidestepping(Transform left, Transform right) =>
        new Repeater(new SequenceTask(
            new WaitSeconds(1.2f),
            new FlyAround
            {
                _targets = [left, right],
                _movementDuration = 0.6f,
                _ease = Ease.InOutSine,
                _minimumDelay = 0.4f,
                _maxiumDelay = 0.9f,
                _returnToOriginalPosition = true,
            }));

    /// <summary>Flits between its waypoints without rest; a monster whose model cannot attack only hovers.</summary>
    public static BehaviourTask Flying(params Transform[] waypoints) =>
        new Repeater(new SelectorTask(
            new SequenceTask(
                new HasState { _stateName = "Attack" },
                new FlyAround
                {
                    _targets = waypoints,
                    _movementDuration = 0.8f,
                    _ease = Ease.InOutSine,
                    _minimumDelay = 0.15f,
                    _maxiumDelay = 0.5f,
                    _returnToOriginalPosition = true,
                }),
            new WaitSeconds(1f)));
}
