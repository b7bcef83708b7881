/*
 * Checks the three named event registries: no payload, one payload value and two.
 * NamedEventManager.EnsureDefined sets up the names, and a test that expects a listener to be
 * accepted calls it first. From there the tests register lambdas, trigger the name and look at
 * what was recorded. Registering under an undefined name logs an error, while triggering or
 * unregistering one is silent.
 */
using RiziVari.Game.Core.Messaging;

namespace RiziVari.Game.Tests.Core;

public class NamedEventTests : GameTest
{
    [Fact]
    public void DefinedNameCallsItsListenersInOrderWithTheName()
    {
        NamedEventManager.EnsureDefined();
        var calls = new List<string>();
        NamedEvent.Register(NamedEvents.HoleInOne, n => calls.Add("first " + n));
        NamedEvent.Register(NamedEvents.HoleInOne, n => calls.Add("second " + n));
        NamedEvent.Trigger(NamedEvents.HoleInOne);
        NamedEvent.Trigger(NamedEvents.BeatScoreHole); // defined, no listeners
        Assert.Equal(["first HoleInOne", "second HoleInOne"], calls);
    }

    [Fact]
    public void TheLastListenerLeavingUndefinesTheName()
    {
        NamedEventManager.EnsureDefined();
        Action<NamedEvents> a = _ => { }, b = _ => { };
        NamedEvent.Register(NamedEvents.HoleInOne, a);
        NamedEvent.Register(NamedEvents.HoleInOne, b);
        NamedEvent.Unregister(NamedEvents.HoleInOne, a);
        Assert.True(NamedEvent.IsDefined(NamedEvents.HoleInOne));
        // A name can be defined with no listeners, but taking away its last one removes the
        // definition as well.
        NamedEvent.Unregister(NamedEvents.HoleInOne, b);
        Assert.False(NamedEvent.IsDefined(NamedEvents.HoleInOne));

        var called = false;
        // Register does not bring the name back: it logs the error and drops the listener, so the
        // Trigger below reaches nobody.
        NamedEvent.Register(NamedEvents.HoleInOne, _ => called = true);
        NamedEvent.Trigger(NamedEvents.HoleInOne);
        Assert.False(called);
        Assert.True(LoggedError("NamedEvent not defined: HoleInOne"));
    }

    [Fact]
    public void EachRegistryHasItsOwnNamesAndMessage()
    {
        NamedEventManager.EnsureDefined();
        // HoleInOne is defined in the registry without a payload only, so the same name is refused
        // here.
        NamedEvent<int>.Register(NamedEvents.HoleInOne, _ => { });
        Assert.True(LoggedError("NamedEvent<T> not defined: HoleInOne"));

        var spent = new List<(string, int)>();
        NamedEvent<string, int>.Register(NamedEvents.SpendCurrency, (key, amount) => spent.Add((key, amount)));
        NamedEvent<string, int>.Trigger(NamedEvents.SpendCurrency, "COINS", 50);
        Assert.Equal([("COINS", 50)], spent);
        NamedEvent<string, int>.Register(NamedEvents.HoleInOne, (_, _) => { });
        Assert.True(LoggedError("NamedEvent<T1, T2> not defined: HoleInOne"));
    }

    [Fact]
    public void UndefinedNamesIgnoreTriggerAndUnregister()
    {
        NamedEvent.Trigger(NamedEvents.SpendCurrency);
        NamedEvent.Unregister(NamedEvents.SpendCurrency, _ => { });
        Assert.Empty(Logged);
    }

    [Fact]
    public void AListenerMayLeaveWhileBeingCalled()
    {
        NamedEventManager.EnsureDefined();
        var calls = 0;
        // Declared before the lambda is assigned because the lambda has to name itself to
        // unregister.
        Action<NamedEvents>? self = null;
        self = n =>
        {
            calls++;
            NamedEvent.Unregister(n, self!);
        };
        NamedEvent.Register(NamedEvents.BeatScoreHole, self);
        NamedEvent.Register(NamedEvents.BeatScoreHole, _ => calls++);
        NamedEvent.Trigger(NamedEvents.BeatScoreHole);
        // One call from each listener. If the removal shifted the list being walked, the second
        // would be skipped and the count would be 1.
        Assert.Equal(2, calls);
    }
}
