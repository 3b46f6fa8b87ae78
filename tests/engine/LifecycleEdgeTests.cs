using Engine;
using Engine.Hosting;

namespace Tests.Engine;

/// <summary>Lifecycle corners: hooks that toggle their own component, and re-parenting around a pending destroy.</summary>
public class LifecycleEdgeTests
{
    private sealed class StartToggler : Component
    {
        public int Updates;

        protected internal override void Start()
        {
            Enabled = false;
            Enabled = true;
        }

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_component_that_disables_and_reenables_itself_in_start_updates_once_per_frame()
    {
        var host = TestHosts.StartedEmpty();
        var toggler = host.World.CreateObject("t").AddComponent<StartToggler>();
        host.Step(3);
        Assert.Equal(3, toggler.Updates);
    }
}
