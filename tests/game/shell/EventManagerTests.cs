/*
 * Pins down the delivery rules of EventManager, the typed event bus: order of calls, duplicate and
 * unknown registrations, changes made while an event is being delivered, nested raises, exceptions
 * and allocation. Listener objects write a line to one shared journal when called, and most tests
 * compare that journal with the expected sequence. A Listener's During callback lets a test act on
 * the bus from inside a delivery. The constructor installs a new running world before each test,
 * and the bus is looked up through it.
 */
using Engine;
using Game.Code.Gameplay;
using Game.Code.Global;
using Game.Code.Patterns;

namespace Tests.Game.Shell;

public class EventManagerTests
{
    private readonly List<string> _journal = new();

    public EventManagerTests() => RunningWorld.Set(new World());

    /// <summary>
    /// Looked up on each use, so after RunningWorld.Set the same expression gives the new world's
    /// bus.
    /// </summary>
    private static EventManager Bus => EventManager.Instance;

    /// <summary>A listening object; each handler writes its label and event into the shared journal.</summary>
    private sealed class Listener(string label, List<string> journal)
    {
        /// <summary>
        /// Runs after the journal entry is written, so whatever a nested raise records comes after
        /// the entry that caused it. While null, the listener just records.
        /// </summary>
        public Action<Listener>? During;

        public void OnGameOver(OnGameOver e)
        {
            journal.Add($"{label}:GameOver({e.IsWin})");
            During?.Invoke(this);
        }

        public void OnWalk(OnPlayerWalkingStateChange e)
        {
            journal.Add($"{label}:Walk({e.IsStarting})");
            During?.Invoke(this);
        }

        public void OnCombatStarted(OnCombatStarted e)
        {
            journal.Add($"{label}:CombatStarted");
            During?.Invoke(this);
        }

        public void OnCombatEnded(OnCombatEnded e) => journal.Add($"{label}:CombatEnded");

        /// <summary>
        /// The entry goes in before the exception, so the call leaves a trace even though it fails.
        /// </summary>
        public void Throw(OnGameOver e)
        {
            journal.Add($"{label}:throws");
            throw new InvalidOperationException("listener failed");
        }
    }

    private Listener Make(string label) => new(label, _journal);

    [Fact]
    public void Listeners_are_called_in_registration_order()
    {
        var (a, b, c) = (Make("a"), Make("b"), Make("c"));
        // b is registered before a, so the expected order cannot come from the labels or from the
        // order of creation.
        Bus.AddListener<OnGameOver>(b.OnGameOver);
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        Bus.AddListener<OnGameOver>(c.OnGameOver);

        Bus.Raise(new OnGameOver(true));

        Assert.Equal(["b:GameOver(True)", "a:GameOver(True)", "c:GameOver(True)"], _journal);
    }

    [Fact]
    public void Raising_a_type_without_listeners_or_whose_last_listener_left_does_nothing()
    {
        var a = Make("a");
        // OnPlayerDeath has had no listener on this bus, while OnGameOver gains one and loses it
        // again. Both cases must end in a silent Raise.
        Bus.Raise(new OnPlayerDeath());
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        Bus.RemoveListener<OnGameOver>(a.OnGameOver);

        Bus.Raise(new OnGameOver(false));

        Assert.Empty(_journal);
        Assert.Equal(0, Bus.ListenerCount<OnGameOver>());
    }

    [Fact]
    public void Listeners_receive_only_their_exact_event_type()
    {
        var a = Make("a");
        Bus.AddListener<OnPlayerWalkingStateChange>(a.OnWalk);
        Bus.Raise(new OnGameOver(true));
        Bus.Raise(new OnPlayerWalkingStateChange(false));

        Assert.Equal(["a:Walk(False)"], _journal);
    }

    [Fact]
    public void A_second_registration_of_the_same_listener_is_ignored_and_one_removal_removes_it()
    {
        var a = Make("a");
        // If the second call added another entry, the first raise would write two lines and the
        // single removal would leave one entry to answer the second raise. One line in all rules
        // out both.
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        Bus.Raise(new OnGameOver(true));
        Bus.RemoveListener<OnGameOver>(a.OnGameOver);
        Bus.Raise(new OnGameOver(true));

        Assert.Equal(["a:GameOver(True)"], _journal);
    }

    [Fact]
    public void A_freshly_built_callback_for_the_same_object_and_method_removes_the_registration()
    {
        var a = Make("a");
        // Converting an instance method to a delegate builds a new object each time. The two are
        // equal by target and method but are not the same reference, so removal has to compare by
        // equality.
        EventManager.EventDelegate<OnGameOver> registered = a.OnGameOver;
        EventManager.EventDelegate<OnGameOver> fresh = a.OnGameOver;
        Assert.NotSame(registered, fresh);

        Bus.AddListener(registered);
        Bus.RemoveListener(fresh);
        Bus.Raise(new OnGameOver(true));

        Assert.Empty(_journal);
    }

    [Fact]
    public void The_same_object_listening_to_two_events_holds_two_independent_registrations()
    {
        var a = Make("a");
        Bus.AddListener<OnCombatStarted>(a.OnCombatStarted);
        Bus.AddListener<OnCombatEnded>(a.OnCombatEnded);
        // Both registrations have the same target object, so the event type has to tell them apart
        // when one is removed.
        Bus.RemoveListener<OnCombatStarted>(a.OnCombatStarted);

        var monster = new Monster();
        Bus.Raise(new OnCombatStarted(monster));
        Bus.Raise(new OnCombatEnded(monster));

        Assert.Equal(["a:CombatEnded"], _journal);
    }

    [Fact]
    public void Removing_unknown_or_empty_listeners_and_adding_an_empty_one_do_nothing()
    {
        var a = Make("a");
        // This removal comes first, while the event type has had no listener at all on this bus.
        Bus.RemoveListener<OnGameOver>(a.OnGameOver);
        Bus.AddListener<OnGameOver>(null);
        Bus.RemoveListener<OnGameOver>(null);

        Assert.Equal(0, Bus.ListenerCount<OnGameOver>());
    }

    [Fact]
    public void A_listener_removed_during_the_delivery_is_still_called_for_it_but_not_after()
    {
        var (a, b) = (Make("a"), Make("b"));
        // a is called first and removes b while the first event is still on its way to b. That
        // delivery keeps the listeners it started with, so the removal shows only from the second
        // raise.
        a.During = _ => Bus.RemoveListener<OnGameOver>(b.OnGameOver);
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        Bus.AddListener<OnGameOver>(b.OnGameOver);

        Bus.Raise(new OnGameOver(true));
        Bus.Raise(new OnGameOver(false));

        Assert.Equal(["a:GameOver(True)", "b:GameOver(True)", "a:GameOver(False)"], _journal);
    }

    [Fact]
    public void A_listener_added_during_the_delivery_is_called_only_for_later_events()
    {
        var (a, b) = (Make("a"), Make("b"));
        // a registers b during its first call and then clears its own callback, so the second
        // raise is a plain delivery to a and b with no further registration.
        a.During = self =>
        {
            Bus.AddListener<OnGameOver>(b.OnGameOver);
            self.During = null;
        };
        Bus.AddListener<OnGameOver>(a.OnGameOver);

        Bus.Raise(new OnGameOver(true));
        Bus.Raise(new OnGameOver(false));

        Assert.Equal(["a:GameOver(True)", "a:GameOver(False)", "b:GameOver(False)"], _journal);
    }

    [Fact]
    public void A_nested_raise_is_delivered_completely_before_the_outer_delivery_goes_on()
    {
        var (a, b, y1, y2) = (Make("a"), Make("b"), Make("y1"), Make("y2"));
        // a raises the walk event from inside its own handler, before b has received the first
        // event. Raise returns once y1 and y2 have run, so their entries stand between those of a
        // and b.
        a.During = _ => Bus.Raise(new OnPlayerWalkingStateChange(false));
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        Bus.AddListener<OnGameOver>(b.OnGameOver);
        Bus.AddListener<OnPlayerWalkingStateChange>(y1.OnWalk);
        Bus.AddListener<OnPlayerWalkingStateChange>(y2.OnWalk);

        Bus.Raise(new OnGameOver(true));

        Assert.Equal(["a:GameOver(True)", "y1:Walk(False)", "y2:Walk(False)", "b:GameOver(True)"], _journal);
    }

    [Fact]
    public void A_listener_registered_in_a_nested_delivery_misses_the_outer_event_being_delivered()
    {
        // a combat start stops the walk, the stop switches the thrower on, and it registers too late for that start
        var (mover, hands, thrower) = (Make("mover"), Make("hands"), Make("thrower"));
        mover.During = _ => Bus.Raise(new OnPlayerWalkingStateChange(false));
        // The listeners of the outer delivery are settled when its Raise begins, not when the
        // nested one ends, so thrower's only entry comes from the second combat start.
        hands.During = _ => Bus.AddListener<OnCombatStarted>(thrower.OnCombatStarted);
        Bus.AddListener<OnCombatStarted>(mover.OnCombatStarted);
        Bus.AddListener<OnPlayerWalkingStateChange>(hands.OnWalk);

        var monster = new Monster();
        Bus.Raise(new OnCombatStarted(monster));
        // Without the nested raise the second start reaches mover and thrower directly, and hands
        // stays silent.
        mover.During = null;
        Bus.Raise(new OnCombatStarted(monster));

        Assert.Equal(["mover:CombatStarted", "hands:Walk(False)", "mover:CombatStarted", "thrower:CombatStarted"], _journal);
    }

    [Fact]
    public void A_throwing_listener_ends_the_delivery_and_leaves_nothing_behind()
    {
        var (a, b, c) = (Make("a"), Make("b"), Make("c"));
        Bus.AddListener<OnGameOver>(a.Throw);
        Bus.AddListener<OnGameOver>(b.OnGameOver);
        Bus.AddListener<OnPlayerWalkingStateChange>(c.OnWalk);

        // The exception reaches the caller of Raise instead of being swallowed by the bus. Raising
        // another event type afterwards would expose any entry left pending by the failed
        // delivery.
        Assert.Throws<InvalidOperationException>(() => Bus.Raise(new OnGameOver(true)));
        Bus.RemoveListener<OnGameOver>(a.Throw);
        _journal.Clear();
        Bus.Raise(new OnPlayerWalkingStateChange(true));

        // b was never called, and the next delivery does not call it either
        Assert.Equal(["c:Walk(True)"], _journal);
    }

    [Fact]
    public void A_throw_inside_a_nested_delivery_unwinds_the_nested_and_outer_entries()
    {
        var (a, b, thrower, y2) = (Make("a"), Make("b"), Make("thrower"), Make("y2"));
        a.During = _ => Bus.Raise(new OnPlayerWalkingStateChange(true));
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        Bus.AddListener<OnGameOver>(b.OnGameOver);
        // Kept in a variable because removal needs an equal delegate, and writing the same lambda
        // a second time would give a different one.
        EventManager.EventDelegate<OnPlayerWalkingStateChange> failing = _ => throw new InvalidOperationException("nested failure");
        Bus.AddListener(failing);
        Bus.AddListener<OnPlayerWalkingStateChange>(y2.OnWalk);

        // Two deliveries are open when this throws: the outer one still has b to call and the
        // nested one y2. After the clean-up b alone listens to OnGameOver, so a single b line
        // shows that neither delivery left entries behind.
        Assert.Throws<InvalidOperationException>(() => Bus.Raise(new OnGameOver(true)));
        Bus.RemoveListener(failing);
        Bus.RemoveListener<OnGameOver>(a.OnGameOver);
        _journal.Clear();
        Bus.Raise(new OnGameOver(false));

        Assert.Equal(["b:GameOver(False)"], _journal);
    }

    [Fact]
    public void A_new_running_world_gives_an_empty_bus()
    {
        var a = Make("a");
        Bus.AddListener<OnGameOver>(a.OnGameOver);
        // a stays registered with the old world's bus, while the next Raise goes to the bus of the
        // new world, which has no listeners.
        RunningWorld.Set(new World());
        Bus.Raise(new OnGameOver(true));

        Assert.Empty(_journal);
    }

    [Fact]
    public void A_listener_registered_and_removed_again_and_again_costs_nothing_once_made_and_keeps_its_place()
    {
        var (a, b) = (Make("a"), Make("b"));
        // The delegates are made once, up front. Passing a.OnGameOver inside the measured loop
        // would allocate a new delegate on each pass and spoil the zero.
        EventManager.EventDelegate<OnGameOver> first = a.OnGameOver, second = b.OnGameOver;
        Bus.AddListener(first);
        Bus.AddListener(second);
        // One removal and return before measuring keeps the cost of a first re-registration out of
        // the measured part.
        Bus.RemoveListener(first);
        Bus.AddListener(first);

        // The counter covers the current thread, so allocations made by tests on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // A pass makes two removals and two additions and ends with both registered again, so
            // the loop puts 400 calls on the bus.
            Bus.RemoveListener(first);
            Bus.RemoveListener(second);
            Bus.AddListener(second);
            Bus.AddListener(first);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // a freshly made callback of the same method removes the registration
        Bus.RemoveListener<OnGameOver>(b.OnGameOver);
        Bus.Raise(new OnGameOver(false));
        Assert.Equal(["a:GameOver(False)"], _journal);
        Assert.Equal(1, Bus.ListenerCount<OnGameOver>());
    }
}
