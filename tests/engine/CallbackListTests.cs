/*
 * Exercises CallbackList with delegates that write into a list or add to a sum, so that a test can
 * see which callbacks ran and in what order. A raise takes a snapshot from the list, calls its
 * items in turn and disposes it; Raise and RaiseOnce both follow that path. The tests cover
 * duplicate and null entries, changes made while a raise is running, and the memory that repeated
 * raises allocate.
 */
using Engine;
using Tests;

namespace Tests.Engine;

/// <summary>The one list of callbacks behind the input actions' phases and the game's component events.</summary>
[Collection(TestCollections.Engine)]
public class CallbackListTests
{
    private static List<string> Raise(CallbackList<Action<List<string>>> list)
    {
        var heard = new List<string>();
        using var snapshot = list.Take();
        foreach (var callback in snapshot.Items) callback(heard);
        return heard;
    }

    [Fact]
    public void A_callback_added_twice_is_called_twice_and_a_removal_takes_the_last_equal_entry()
    {
        var list = new CallbackList<Action<List<string>>>();
        Action<List<string>> a = h => h.Add("a"), b = h => h.Add("b");
        list.Add(a);
        list.Add(b);
        list.Add(a);
        Assert.Equal(["a", "b", "a"], Raise(list));

        // Taking the last a out of a, b, a leaves a, b; taking the first would leave b, a.
        list.Remove(a);
        Assert.Equal(["a", "b"], Raise(list));
        // The second of these removals finds no a left and changes nothing, and null is neither
        // stored nor counted, so b alone remains.
        list.Remove(a);
        list.Remove(a);
        list.Add(null);
        list.Remove(null);
        Assert.Equal(["b"], Raise(list));
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void A_raise_calls_the_callbacks_as_they_stood_when_it_began_even_when_one_changes_the_list_or_raises_again()
    {
        var list = new CallbackList<Action<List<string>>>();
        var nested = new List<string>();
        var raisedInside = false;
        Action<List<string>> late = h => h.Add("late");
        Action<List<string>>? second = null;
        Action<List<string>> first = h =>
        {
            h.Add("first");
            list.Remove(second);
            list.Add(late);
            // The nested raise calls first again, and without this flag it would raise without
            // end. That inner call has still added late once more, so the list leaves the outer
            // raise as first, late, late.
            if (raisedInside) return;
            raisedInside = true;
            nested.AddRange(Raise(list));
        };
        second = h => h.Add("second");
        list.Add(first);
        list.Add(second);

        Assert.Equal(["first", "second"], Raise(list));
        // the raise from inside the first callback saw the list as that callback had left it
        Assert.Equal(["first", "late"], nested);
        Assert.Equal(["first", "late", "late"], Raise(list));
    }

    [Fact]
    public void Raising_allocates_nothing_once_the_buffers_have_grown()
    {
        var list = new CallbackList<Action<int>>();
        var sum = 0;
        Action<int> add = n => sum += n;
        for (var i = 0; i < 8; i++) list.Add(add);
        void RaiseOnce()
        {
            using var snapshot = list.Take();
            foreach (var callback in snapshot.Items) callback(1);
        }
        // past the first calls, which grow the buffer
        for (var i = 0; i < 50; i++) RaiseOnce();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) RaiseOnce();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Eight callbacks add 1 in each of the 50 warm-up and 100 measured raises.
        Assert.Equal(8 * 150, sum);
    }
}
