/*
 * Checks who hears a notification from ObserverProviderV2, in what order, and how the subscriber
 * lists change. Observers and plain callbacks subscribe to named scopes or to the global one,
 * whose name is the empty string. Every subscriber writes to the shared mCalls, so one list shows
 * the order across both kinds.
 */
namespace Quenmarrow.Game.Tests;

public sealed class ObserverProviderTests
{
    private readonly ObserverProviderV2<string> mHub = new();
    private readonly List<string> mCalls = new();

    private sealed class Watcher(string name, List<string> calls) : IObserverV2
    {
        public string[]? LastScopes;

        public void OnNotify(object? data, string[] scopes)
        {
            LastScopes = scopes;
            calls.Add(name + ":" + data);
        }
    }

    private Watcher W(string name) => new(name, mCalls);

    [Fact]
    public void A_named_scope_hears_observers_then_callbacks_then_the_global_scope_does()
    {
        var banner = W("banner");
        mHub.Subcribe(banner, "BANNER");
        mHub.Subcribe("BANNER", d => mCalls.Add("bannerCb:" + d));
        var global = W("global");
        mHub.Subcribe(global);
        mHub.Subcribe("", d => mCalls.Add("globalCb:" + d));
        // Subscribed to a scope that is not notified, so it must stay out of both lists.
        mHub.Subcribe(W("inter"), "INTER");

        mHub.Notify("x", "BANNER");
        Assert.Equal(new[] { "banner:x", "bannerCb:x", "global:x", "globalCb:x" }, mCalls);
        Assert.Equal(new[] { "BANNER" }, banner.LastScopes);
        // The global observer is handed the scopes the caller named, not its own.
        Assert.Equal(new[] { "BANNER" }, global.LastScopes);

        mCalls.Clear();
        mHub.Notify("y");
        Assert.Equal(new[] { "global:y", "globalCb:y" }, mCalls);
    }

    [Fact]
    public void Naming_the_global_scope_first_moves_it_ahead_and_each_scope_calls_once()
    {
        var both = W("both");
        mHub.Subcribe(both, "BANNER", "");
        mHub.Subcribe("BANNER", d => mCalls.Add("cb:" + d));
        // Unnamed, the global scope would come last. Named first, it gives the first both:z, and
        // BANNER then gives the second one and cb:z.
        mHub.Notify("z", "", "BANNER");
        Assert.Equal(new[] { "both:z", "both:z", "cb:z" }, mCalls);
    }

    [Fact]
    public void Subscribing_twice_keeps_one_entry_and_first_does_not_move_an_existing_one()
    {
        var a = W("a");
        var b = W("b");
        mHub.Subcribe(a, false);
        mHub.Subcribe(a, false);
        mHub.Subcribe(b, true);
        // The list is a, still a after the repeat, then b, a. Asking for first place changes
        // nothing for a, which is already in it.
        mHub.Subcribe(a, true);
        Action<string> cb = d => mCalls.Add("cb");
        mHub.Subcribe("", cb);
        mHub.Subcribe("", cb);

        mHub.Notify("n");
        Assert.Equal(new[] { "b:n", "a:n", "cb" }, mCalls);

        mCalls.Clear();
        mHub.Unsubcribe(a);
        mHub.Unsubcribe("", cb);
        mHub.Notify("m");
        Assert.Equal(new[] { "b:m" }, mCalls);
    }

    [Fact]
    public void A_callback_that_unsubscribes_itself_is_called_once_in_that_pass_and_not_after()
    {
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<string>? self = null;
        self = d =>
        {
            mCalls.Add("self:" + d);
            mHub.Unsubcribe("BANNER", self!);
            mHub.Subcribe("BANNER", e => mCalls.Add("late:" + e));
        };
        mHub.Subcribe("BANNER", self);

        // The callback added during this pass is not called until the next one, so this gives only
        // self:1.
        mHub.Notify("1", "BANNER");
        mHub.Notify("2", "BANNER");
        Assert.Equal(new[] { "self:1", "late:2" }, mCalls);
    }

    [Fact]
    public void A_failing_subscriber_ends_the_notification()
    {
        mHub.Subcribe("", _ => throw new InvalidOperationException("boom"));
        mHub.Subcribe("", d => mCalls.Add("after"));
        // The exception reaches the caller of Notify, and the subscriber behind the failing one is
        // not called.
        Assert.Throws<InvalidOperationException>(() => mHub.Notify("q"));
        Assert.Empty(mCalls);
    }
}
