/*
 * Checks both forms of the event bus: an EventCenter instance, which picks handlers by the type of
 * the sent value and calls them in registration order, and the static EventCenter of one type,
 * which keeps its handlers until UnRegister or Clear.
 */
using Haul.Tests.Support;

namespace Haul.Tests.Utils;

public class EventCenterTests : StaticStateTest
{
    [Fact]
    public void Handlers_are_kept_per_event_type_and_the_type_goes_with_its_last_handler()
    {
        var bus = new EventCenter();
        var seen = new List<string>();
        Action<int> a = n => seen.Add("a" + n);
        Action<int> b = n => seen.Add("b" + n);
        bus.Register(a);
        bus.Register(b);
        bus.Register<string>(s => seen.Add(s));

        bus.Send(1);
        bus.Send("x");
        bus.Send(2.5); // no handlers: nothing happens
        // Removal needs the same delegate that was registered, hence the variables; the 2 sent
        // next reaches only b.
        bus.UnRegister(a);
        bus.Send(2);
        bus.UnRegister(b);
        bus.Send(3);

        Assert.Equal(["a1", "b1", "x", "b2"], seen);
        Assert.False(bus.Has<int>());
        Assert.True(bus.Has<string>());
        bus.UnRegister(b); // already gone
    }

    [Fact]
    public void The_static_form_sends_to_its_type_until_cleared()
    {
        int total = 0;
        Action<int> add = n => total += n;
        EventCenter<int>.Register(add);
        EventCenter<int>.Send(4);
        // A long does not convert to the int handlers, so the total stays at 4.
        EventCenter<long>.Send(100);
        EventCenter<int>.UnRegister(add);
        EventCenter<int>.Send(4);
        EventCenter<int>.Register(add);
        EventCenter<int>.Clear();
        EventCenter<int>.Send(4);
        Assert.Equal(4, total);
    }
}
