/*
 * Checks an event dispatcher that files callbacks by event name and by argument count, with a
 * separate store for each count, and small handler objects that pair a function with its
 * arguments. A post picks the store for its argument count, then calls the callbacks under that
 * name whose delegate type fits, newest first. The dispatcher is reached through a shared
 * Instance, so each test opens a TestEnv before subscribing.
 */
using brio;

namespace Zelmark.Tests.Framework;

public class EventDispatherTests
{
    [Fact]
    public void A_post_calls_only_its_own_shape_newest_first()
    {
        using var env = new TestEnv();
        var d = EventDispather.Instance;
        var log = new List<string>();
        AcHandler<string> n0 = e => log.Add("n0:" + e);
        AcHandler<string, int> n1 = (e, a) => log.Add("n1:" + e + a);
        AcHandler<string, int, int> first2 = (e, a, b) => log.Add("first2:" + a + b);
        AcHandler<string, int, int> second2 = (e, a, b) => log.Add("second2:" + a + b);
        AcHandler<string, string, string> other2 = (e, a, b) => log.Add("other2");
        AcHandler<string, int, int, int> n3 = (e, a, b, c) => log.Add("n3:" + a + b + c);

        d.SubscribeEvent("go", n0);
        d.SubscribeEvent("go", n1);
        d.SubscribeEvent("go", first2);
        d.SubscribeEvent("go", other2);
        d.SubscribeEvent("go", second2);
        // Subscribing the same callback again adds nothing: the post calls it once, and the
        // two-argument list ends with three entries, counting other2.
        d.SubscribeEvent("go", second2);
        d.SubscribeEvent("go", n3);

        d.PostEvent("go", 1, 2);
        Assert.Equal(new[] { "second2:12", "first2:12" }, log);   // other2 has the wrong argument types
        log.Clear();
        d.PostEvent("go");
        d.PostEvent("go", 7);
        d.PostEvent("go", 1, 2, 3);
        // Posting a name without subscribers does nothing and does not throw.
        d.PostEvent("nobody", 1);
        Assert.Equal(new[] { "n0:go", "n1:go7", "n3:123" }, log);
        Assert.Equal(3, d.eventsT2.GetActions("go")!.Count);
    }

    [Fact]
    public void Unsubscribe_and_RemoveEvent()
    {
        using var env = new TestEnv();
        var d = EventDispather.Instance;
        int calls = 0;
        AcHandler<string> f = _ => calls++;
        AcHandler<string, int> g = (_, _) => calls++;
        d.SubscribeEvent("e", f);
        d.SubscribeEvent("e", g);
        d.Unsubscribe("e", f);
        Assert.Null(d.events.GetActions("e"));           // the last callback gone: the name goes too
        d.PostEvent("e");
        Assert.Equal(0, calls);

        // g is still filed under the same name in the one-argument store, which removing f did not
        // touch. RemoveEvent takes the name out of that store too.
        d.RemoveEvent("e");
        d.PostEvent("e", 1);
        Assert.Equal(0, calls);
        Assert.Null(d.eventsT1.GetActions("e"));
    }

    [Fact]
    public void Null_entries_are_dropped_and_a_callback_may_unsubscribe_itself()
    {
        using var env = new TestEnv();
        var ev = new ObserverEvents();
        Assert.Null(ev.actions);
        Assert.Null(ev.GetActions("x"));
        int a = 0, b = 0;
        AcHandler<string> fa = _ => a++;
        // The variable is declared before the lambda so that the callback can name itself when it
        // unsubscribes.
        AcHandler<string>? fb = null;
        fb = _ => { b++; EventDispather.Instance.Unsubscribe("x", fb!); };
        var d = EventDispather.Instance;
        d.SubscribeEvent("x", fa);
        d.SubscribeEvent("x", fb);
        // The null goes straight into the stored list, past SubscribeEvent, so the post itself has
        // to cope with it.
        d.events.GetActions("x")!.Insert(0, null!);
        d.PostEvent("x");
        d.PostEvent("x");
        // fb removes itself during the first post without making fa miss its turn, so fa runs
        // twice and fb once.
        Assert.Equal((2, 1), (a, b));
        Assert.Equal(new object[] { fa }, d.events.GetActions("x")!);

        ev.Subscribe("y", fa);
        ev.Unsubscribe("y", (AcHandler<string>)(_ => { }));  // not subscribed: the list stays
        Assert.Single(ev.GetActions("y")!);
        // Without a callback argument, the whole list under the name is dropped.
        ev.Unsubscribe("y");
        Assert.Null(ev.GetActions("y"));
    }

    [Fact]
    public void Handlers_call_their_function_with_the_stored_arguments()
    {
        using var env = new TestEnv();
        var log = new List<string>();
        IHandler[] hs =
        {
            new Handler(() => log.Add("0")),
            new Handler<int>(a => log.Add("1:" + a), 4),
            new Handler<int, string>((a, b) => log.Add("2:" + a + b), 5, "x"),
            new Handler<int, int, int>((a, b, c) => log.Add("3:" + a + b + c), 1, 2, 3),
            new Handler(null), new Handler<int>(null, 1),
        };
        // The last two handlers hold a null function, so Exc does nothing and they leave no entry
        // in the log.
        foreach (var h in hs) h.Exc();
        // CHandler stores only the function and takes its argument at the call, unlike the
        // handlers above.
        new CHandler<string>(s => log.Add("c:" + s)).Exc("z");
        new CHandler<string>(null).Exc("z");
        Assert.Equal(new[] { "0", "1:4", "2:5x", "3:123", "c:z" }, log);
    }
}
