/*
 * Checks that a component's subscription to the event bus follows its enabled and active state. A
 * small listener component subscribes in Awake, a headless host runs its scene, and the test
 * raises the same event in each state and compares the number heard at the end.
 */
using Engine;
using Engine.Hosting;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Tests.Game.Shell;

public class BusSubscriptionTests
{
    /// <summary>
    /// A separate running world gives EventManager.Instance a bus other than the host's, which the
    /// NotSame check below relies on.
    /// </summary>
    public BusSubscriptionTests() => RunningWorld.Set(new World());

    private sealed class GameOverListener : Component
    {
        public int Heard;

        // Overrides that forget the base call must not lose the subscription.
        protected internal override void Awake() => this.ListenWhileEnabled<OnGameOver>(OnGameOver);
        protected internal override void OnEnable() { }
        protected internal override void OnDisable() { }

        private void OnGameOver(OnGameOver e) => Heard++;
    }

    [Fact]
    public void A_listener_hears_the_bus_only_while_its_component_is_enabled_and_active()
    {
        var host = new HeadlessHost(new WorldOptions());
        GameOverListener? listener = null;
        host.World.Scenes.Register("Test", w => listener = w.CreateObject("L").AddComponent<GameOverListener>());
        host.Start("Test");
        // the component listens on its own world's bus, whichever world is the running one
        var bus = EventManager.Of(host.World);
        Assert.NotSame(bus, EventManager.Instance);

        // Of the five raises two count: this one and the one after SetActive(true). Those sent
        // while the listener is disabled, inactive or destroyed must leave Heard alone.
        bus.Raise(new OnGameOver(true));
        listener!.Enabled = false;
        bus.Raise(new OnGameOver(true));
        listener.Enabled = true;
        listener.GameObject.SetActive(false);
        bus.Raise(new OnGameOver(true));
        listener.GameObject.SetActive(true);
        bus.Raise(new OnGameOver(true));
        listener.GameObject.Destroy();
        host.Step();
        bus.Raise(new OnGameOver(true));

        Assert.Equal(2, listener.Heard);
        Assert.Equal(0, bus.ListenerCount<OnGameOver>());
    }
}
