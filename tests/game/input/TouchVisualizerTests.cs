/*
 * Checks that the touch visualizer shows its hand only while the pointer is pressed and keeps it
 * at the pointer's position, first in a small scene and then in a classic run. Pointer changes are
 * queued on the host and become visible in the hand after a step.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using Engine;
using Game.Code;
using Game.Content;
using Game.Setup;
using Tests.Game;
using GameInput = Game.Code.Input;

namespace Tests.Game.Input;

public class TouchVisualizerTests
{
    /// <summary>
    /// Builds an input object and a visualizer on a canvas. The scene's builder runs during Start,
    /// which is what assigns the captured visualizer, so the hand can be read only afterwards.
    /// </summary>
    private static (HeadlessHost Host, RectTransform Hand) Scene()
    {
        var host = new HeadlessHost();
        RunningWorld.Set(host.World);
        TouchVisualizer? visualizer = null;
        host.World.Scenes.Register("Touch", w =>
        {
            w.CreateObject("Input").AddComponent<GameInput>();
            visualizer = TouchVisualizer.Create(w, UIElements.Canvas(w, "Canvas").Transform);
        });
        host.MovePointer(100, 100);
        host.Start("Touch");
        return (host, visualizer!._handContainer!);
    }

    [Fact]
    public void The_hand_is_hidden_before_any_press()
    {
        var (host, hand) = Scene();
        host.Step(3);
        Assert.False(hand.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_shows_the_hand_under_the_pointer_and_releasing_hides_it()
    {
        var (host, hand) = Scene();
        host.MovePointer(300, 200);
        host.PressPointer();
        host.Step();
        Assert.True(hand.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(300, 200, 0), hand.Transform.Position);

        // The pointer is still held here, so the hand has to follow the move without a new press.
        host.MovePointer(350, 420);
        host.Step();
        Assert.Equal(new Vector3(350, 420, 0), hand.Transform.Position);

        host.ReleasePointer();
        host.Step();
        Assert.False(hand.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_disabled_visualizer_ignores_presses()
    {
        var (host, hand) = Scene();
        // Only the component is switched off; the hand's own object is untouched and must simply
        // stay hidden.
        hand.GetComponentInParent<TouchVisualizer>()!.Enabled = false;
        host.PressPointer();
        host.Step();
        Assert.False(hand.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dungeon_run_shows_the_hand_where_the_player_presses()
    {
        var host = GameHost.Create();
        host.Start(GameSetup.CLASSIC_SCENE);
        // In the full game the visualizer comes with the scene, so it is looked up once the scene
        // has started.
        var hand = host.World.FindFirst<TouchVisualizer>()!._handContainer!;
        host.Step();
        Assert.False(hand.GameObject.ActiveSelf);

        host.MovePointer(500, 300);
        host.PressPointer();
        host.Step();
        Assert.True(hand.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(500, 300, 0), hand.Transform.Position);

        host.ReleasePointer();
        host.Step();
        Assert.False(hand.GameObject.ActiveSelf);
    }
}
