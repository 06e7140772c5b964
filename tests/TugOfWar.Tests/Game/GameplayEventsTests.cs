/*
 * Checks how the static GameplayEvents keep and call their subscribers: order, duplicates,
 * removal, changes during a raise and adding from several threads. Most tests subscribe handlers
 * that write to _calls, raise through a Send method and compare the entries. The subscriber lists
 * are static and outlive a test object, but a new HeadlessHost empties them, so the host made with
 * each object keeps handlers from one test out of the next.
 */
using Platform.Hosting;

namespace TugOfWar.Tests.Game;

public sealed class GameplayEventsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    private void First(float v) => _calls.Add($"first {v}");

    private void Second(float v) => _calls.Add($"second {v}");

    [Fact]
    public void Raising_with_no_subscribers_does_nothing()
    {
        // None ever, and none left after the last one went.
        GameplayEvents.UpdateOpponentBar += First;
        GameplayEvents.UpdateOpponentBar -= First;

        var raised = Record.Exception(() =>
        {
            GameplayEvents.SendPlayerInputEvent();
            GameplayEvents.SendShowLevelCompleteEvent(5);
            GameplayEvents.SendUpdateOpponentBarEvent(0.5f);
        });

        Assert.Null(raised);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Subscribers_are_called_in_subscription_order_with_the_argument()
    {
        GameplayEvents.UpdateOpponentBar += First;
        GameplayEvents.UpdateOpponentBar += Second;
        GameplayEvents.SendUpdateOpponentBarEvent(0.25f);
        Assert.Equal(["first 0.25", "second 0.25"], _calls);
    }

    [Fact]
    public void A_handler_subscribed_twice_is_called_twice_and_one_unsubscribe_leaves_one_call()
    {
        GameplayEvents.UpdatePlayerBar += First;
        GameplayEvents.UpdatePlayerBar += Second;
        GameplayEvents.UpdatePlayerBar += First;
        GameplayEvents.UpdatePlayerBar -= First;
        GameplayEvents.SendUpdatePlayerBarEvent(1f);
        // The entry added last goes: the order that stays is first, second.
        Assert.Equal(["first 1", "second 1"], _calls);
    }

    [Fact]
    public void Unsubscribing_a_handler_that_is_not_there_changes_nothing()
    {
        GameplayEvents.UpdatePlayerBar += First;
        GameplayEvents.UpdatePlayerBar -= Second;
        GameplayEvents.SendUpdatePlayerBarEvent(2f);
        Assert.Equal(["first 2"], _calls);
    }

    [Fact]
    public void A_handler_that_unsubscribes_during_a_raise_changes_the_list_for_the_next_raise_only()
    {
        // A raise goes through the list as it stood when it began. The first raise therefore calls
        // self and other but not the handler added meanwhile; the second finds self gone and the
        // new handler at the end.
        void SelfRemoving()
        {
            _calls.Add("self");
            GameplayEvents.PlayerInput -= SelfRemoving;
            GameplayEvents.PlayerInput += () => _calls.Add("added");
        }

        GameplayEvents.PlayerInput += SelfRemoving;
        GameplayEvents.PlayerInput += () => _calls.Add("other");
        GameplayEvents.SendPlayerInputEvent();
        Assert.Equal(["self", "other"], _calls);
        _calls.Clear();
        GameplayEvents.SendPlayerInputEvent();
        Assert.Equal(["other", "added"], _calls);
    }

    [Fact]
    public void Concurrent_subscribers_are_never_lost()
    {
        const int perThread = 2000;
        int hits = 0;
        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // If adding were a plain read followed by a write, one thread could overwrite
                // another's addition and the raise would reach fewer than 4 x 2000 = 8000
                // handlers.
                GameplayEvents.GameStarted += () => Interlocked.Increment(ref hits);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // The raise must wait for all threads to finish, or it would count a list still being
        // filled.
        threads.ForEach(t => t.Join());
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal(4 * perThread, hits);
    }

    [Fact]
    public void A_new_host_starts_with_empty_lists()
    {
        GameplayEvents.PlayerInput += () => _calls.Add("old");
        // Making the second host is what drops the "old" handler, even though the first host is
        // still alive.
        using var next = new HeadlessHost();
        GameplayEvents.SendPlayerInputEvent();
        Assert.Empty(_calls);
    }
}
