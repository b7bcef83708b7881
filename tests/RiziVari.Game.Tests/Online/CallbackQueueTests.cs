
/*
 * Checks the callback queue by itself: any thread may add work, but it runs only inside
 * RunPendingCallbacks, on the calling thread and in order of arrival. That call returns how many
 * callbacks it ran, and the tests use the count to tell one batch from the next.
 */
namespace RiziVari.Game.Tests.Online;

public class CallbackQueueTests : OnlineTest
{
    [Fact]
    public void CallbacksFromManyThreadsRunOnlyWhenPumpedOnThePumpingThreadInArrivalOrder()
    {
        var arrived = new List<int>();
        var ran = new List<(int Value, int Thread)>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                // Gives each callback its own number, so thread 2 at i = 7 adds 2007 and a lost or
                // repeated one shows up.
                var value = t * 1000 + i;
                // Record arrival under the same lock order as the queue sees it.
                lock (arrived)
                {
                    arrived.Add(value);
                    Queue.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId)));
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        // All threads have finished by now, so an empty list proves that adding runs nothing; the
        // 4 × 50 = 200 callbacks run only in the next call.
        Assert.Empty(ran);
        Assert.Equal(200, Queue.RunPendingCallbacks());
        Assert.Equal(arrived, ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal(0, Queue.RunPendingCallbacks());
    }

    [Fact]
    public void ACallbackQueuedWhileRunningWaitsForTheNextRunAndAFailingOneStopsNothing()
    {
        var ran = new List<string>();
        Queue.Enqueue(() => { ran.Add("a"); Queue.Enqueue(() => ran.Add("later")); });
        Queue.Enqueue(() => throw new InvalidOperationException("boom"));
        Queue.Enqueue(() => ran.Add("b"));

        // The count is three because the throwing callback is included, while the one queued
        // during the run is left for the next.
        Assert.Equal(3, Queue.RunPendingCallbacks());
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(1, Queue.PendingCount);
        Queue.RunPendingCallbacks();
        Assert.Equal(["a", "b", "later"], ran);
    }

    [Fact]
    public void ACallbackThatRunsTheQueueItselfMakesNothingRunTwiceOrOutOfOrder()
    {
        var ran = new List<string>();
        Queue.Enqueue(() =>
        {
            ran.Add("1");
            Queue.Enqueue(() => { ran.Add("3"); Queue.Enqueue(() => ran.Add("4")); });
            Queue.RunPendingCallbacks();
        });
        Queue.Enqueue(() => ran.Add("2"));

        // Repeats until a run finds nothing, since each batch may queue another: "3" is added
        // during "1", and "4" during "3".
        while (Queue.RunPendingCallbacks() > 0)
        {
        }

        Assert.Equal(["1", "2", "3", "4"], ran);
    }
}
