/*
 * Checks the static event table that maps names to listeners: order, duplicates, removal during a
 * call, failures and allocation. The table is shared by the whole process, so the constructor
 * resets the engine, which also drops listeners left by an earlier test.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

public class EventBusTests : IDisposable
{
    public EventBusTests()
    {
        Engine.Reset();
    }

    // the errors these tests provoke on purpose are not left for later tests to count
    public void Dispose() => Log.Clear();

    [Fact]
    public void Listeners_are_called_by_name_in_order_once_each_and_can_leave_while_called()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        // Declared before it is assigned because the lambda has to name itself to stop listening.
        Action b = null!;
        b = () => { calls.Add("b"); EventManager.StopListening("hold", b); };
        Action other = () => calls.Add("other");
        EventManager.StartListening("hold", a);
        EventManager.StartListening("hold", b);
        EventManager.StartListening("hold", a); // no second copy
        EventManager.StartListening("release", other);

        // The first call runs a and b, and b removes itself; the second runs only a. The last two
        // reach no listener, giving a, b, a.
        EventManager.TriggerEvent("hold");
        EventManager.TriggerEvent("hold");
        EventManager.TriggerEvent("Hold"); // names are case-sensitive
        EventManager.TriggerEvent("nobody");

        Assert.Equal(["a", "b", "a"], calls);
        Assert.Equal(1, EventManager.ListenerCount("hold"));
        EventManager.StopListening("hold", a);
        // Stopping a listener that has already left does nothing.
        EventManager.StopListening("hold", a);
        Assert.Equal(0, EventManager.ListenerCount("hold"));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_run()
    {
        Log.Echo = false;
        int later = 0;
        // The throwing listener is registered first, so the counter rises only if the call carries
        // on after it.
        EventManager.StartListening("release", () => throw new InvalidOperationException("boom"));
        EventManager.StartListening("release", () => later++);
        EventManager.TriggerEvent("release");
        Assert.Equal(1, later);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Raising_allocates_nothing_and_a_reset_forgets_listeners()
    {
        int n = 0;
        Action count = () => n++;
        EventManager.StartListening("hold", count);
        // One call before measuring keeps any first-use allocation out of the count, and makes the
        // total 1001.
        EventManager.TriggerEvent("hold");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) EventManager.TriggerEvent("hold");
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1001, n);

        Engine.Reset();
        // The count stays at 1001 because the reset removed the listener.
        EventManager.TriggerEvent("hold");
        Assert.Equal(1001, n);
    }
}
