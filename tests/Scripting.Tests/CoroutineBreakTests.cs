/*
 * Starts an endless Lua loop inside a coroutine and checks that RequestBreak, called from a second
 * thread, ends it. Setup runs first as its own chunk, so the coroutine can exist before the call
 * that gets interrupted. DoFile then blocks on the test thread until the break arrives, after
 * which the context must still run new coroutines.
 */
namespace Moonhost.Tests.Scripting;

/// <summary>The break signal reaches a loop running inside a coroutine, made before or during the call.</summary>
public class CoroutineBreakTests
{
    [Theory]
    [InlineData("resume of a coroutine made earlier", "co = coroutine.create(function() while true do end end)", "ok, err = coroutine.resume(co)")]
    [InlineData("nested coroutines", "co = coroutine.create(function() local inner = coroutine.create(function() while true do end end) return coroutine.resume(inner) end)",
        "_, ok, err = coroutine.resume(co)")]
    [InlineData("wrap", "f = coroutine.wrap(function() while true do end end)", "ok, err = pcall(f)")]
    [InlineData("a coroutine resumed in a loop", "co = coroutine.create(function() while true do coroutine.yield() end end)",
        "while true do coroutine.resume(co) end")]
    public void A_loop_inside_a_coroutine_is_broken_like_one_in_the_call(string _, string setup, string call)
    {
        using var lua = new LuaFixture();
        lua.Run(setup);
        lua.Chunks["spin"] = System.Text.Encoding.UTF8.GetBytes(call + "\nreturned = true");
        bool done = false;
        var watchdog = new Thread(() =>
        {
            // Requests are repeated about every 20 ms until the call returns, so the test does not
            // hang on one request landing at the right moment.
            while (!Volatile.Read(ref done))
            {
                Thread.Sleep(20);
                lua.Context.RequestBreak();
            }
        });
        watchdog.Start();
        bool finished = lua.Context.DoFile("spin");
        // The flag has to be set before Join, or the watchdog would never leave its loop.
        Volatile.Write(ref done, true);
        watchdog.Join();

        // Either the coroutine's error reached the script (which went on) or the call itself broke.
        string broken = finished ? (string)lua.Context.GetObject("err")! : string.Join("\n", lua.Log);
        Assert.Contains("interrupted", broken);
        // DoFile returns true when coroutine.resume or pcall turned the break into a false result
        // and the chunk ran on to its end.
        if (finished)
            Assert.Equal(false, lua.Context.GetObject("ok"));
        // A fresh coroutine gives three results, true, 1 and 2, which shows that the context is
        // usable after the break.
        Assert.Equal(3L, lua.Eval("select('#', coroutine.resume(coroutine.create(function(a, b) return a, b end), 1, 2))"));
    }
}
