using Moonhost.Scripting;

namespace Moonhost.Tests.Scripting;

// Measures the whole process's managed memory, so it runs alone, after the parallel tests.
[Collection(Name)]
[CollectionDefinition(Name, DisableParallelization = true)]
public class RestartTests
{
    public const string Name = "Process-wide memory";

    /// <summary>
    /// Host objects that outlive every state (like scene objects kept across a script restart) get
    /// new callbacks in each cycle; the callbacks of closed states are invoked after each close.
    /// </summary>
    [Fact]
    public void TwoHundredCreateBindRunDestroyCyclesStayFlatAndNeverCallAClosedState()
    {
        var survivors = new[] { new Widget(), new Widget(), new Widget() };
        long afterWarmUp = 0;
        for (int cycle = 0; cycle < 200; cycle++)
        {
            using (var lua = new LuaFixture())
            {
                for (int i = 0; i < survivors.Length; i++)
                {
                    LuaConvert.PushObject(lua.L, survivors[i]);
                    lua.L.SetField(LuaState.RegistryIndex, "w" + i);
                }
                lua.Run("""
                    local r = debug.getregistry()
                    for i = 0, 2 do
                      local w = r['w' .. i]
                      w.OnClick = function() calls = (calls or 0) + 1 end
                      w.OnValue = {'+=', function(v) last = v end}
                      w.Filter = function(s) return true end
                      w.Position = Vector3(i, cycle or 0, 0)
                    end
                    junk = {}
                    for i = 1, 200 do junk[i] = Widget.Make() end
                    """);
                survivors[0].Click();
                Assert.Equal(1L, lua.Context.GetObject("calls"));
            }
            foreach (var w in survivors)
            {
                w.Click();
                w.Value(cycle);
                Assert.False(w.Test("x"));
            }
            if (cycle == 19)
            {
                CallbackTests.CollectAll();
                afterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        CallbackTests.CollectAll();
        long growth = GC.GetTotalMemory(forceFullCollection: true) - afterWarmUp;
        Assert.True(growth < 1_000_000, $"managed memory grew by {growth} bytes over 180 cycles");
        // Each survivor's add-list kept one entry per cycle: they are inert, not leaked states.
        Assert.Equal(200, survivors[0].OnValue!.GetInvocationList().Length);
    }
}
