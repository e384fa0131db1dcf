using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Owns the one Lua state of the process: binds every host class into it, runs the main chunk and the
/// init function, and calls the script's destroy, per-frame, fixed-step and late-frame functions.
/// Calling order: <see cref="Init"/> to completion, <see cref="Start"/>, any number of
/// <see cref="Update"/>/<see cref="FixUpdate"/>/<see cref="LateUpdate"/>, then <see cref="Destroy"/> once.
/// Main thread only.
/// </summary>
public sealed class LuaSvr
{
    internal const string InitStackMessage = "Some function not remove temp value from lua stack. You should fix it.";
    internal const string UpdateStackMessage = "Some function not remove temp value({0}) from lua stack. You should fix it.";

#pragma warning disable IDE1006 // field names are part of the host's documented surface
    public LuaContext? luaState;
    public int errorReported;
    public bool inited;
    public LuaFunction? luaUpdateFunc;
    public LuaFunction? luaFixUpdateFunc;
    public LuaFunction? luaLateUpdateFunc;
    public LuaFunction? luaDestroyFunc;
#pragma warning restore IDE1006

    public LuaSvr()
    {
        LuaEngineBridge.Install();
        luaState = new LuaContext();
    }

    /// <summary>Binds all host classes, then finishes the set-up; a routine for the engine to run.</summary>
    public IEnumerator Init(Action<int>? progress, Action? complete, LuaSvrFlag flag = LuaSvrFlag.LSF_BASIC)
    {
        var state = RequireState();
        state.Init();
        ScriptExitHook.Install(state);
        yield return BindRoutine(progress, () => Complete(complete, flag), CollectBinders());
    }

    /// <summary>
    /// Runs the binders. With a progress callback it reports 0, 2, each new multiple of 5 (waiting one
    /// frame after each) and 100; without one every binder runs in one go.
    /// </summary>
    internal IEnumerator BindRoutine(Action<int>? progress, Action complete, IReadOnlyList<Action<nint>> binders)
    {
        var report = progress ?? (static _ => { });
        report(0);
        report(2);
        int last = 2;
        nint L = RequireState().RawState;
        for (int i = 0; i < binders.Count; i++)
        {
            binders[i](L);
            if (progress == null) continue;
            int percent = (int)((float)i / binders.Count * 98f) + 2;
            if (percent % 5 == 0 && percent != last)
            {
                progress(percent);
                last = percent;
                yield return null;
            }
        }
        report(100);
        complete();
    }

    private void Complete(Action? complete, LuaSvrFlag flag)
    {
        var state = RequireState();
        if ((flag & LuaSvrFlag.LSF_EXTLIB) != 0) LuaNativeLibrary.OpenExtLibs(state.RawState);
        inited = true;
        complete?.Invoke();
        CheckTop(withTypeName: false);
    }

    private const string BindListsAreOurs =
        "The script generator writes bind lists into our own assemblies, which the natively compiled player keeps whole.";

    /// <summary>
    /// Every loaded bind list (a public type marked <see cref="LuaBinderAttribute"/>) in ascending order,
    /// each list's binders in its array order. A module whose types cannot be listed is skipped; a list
    /// without a working GetBindList is a build fault and stops the routine.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = BindListsAreOurs)]
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = BindListsAreOurs)]
    internal static List<Action<nint>> CollectBinders()
    {
        var lists = new List<(int Order, Type Type)>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try { types = assembly.GetExportedTypes(); }
            catch (Exception e) when (e is NotSupportedException or ReflectionTypeLoadException or FileNotFoundException or FileLoadException)
            {
                continue;
            }
            foreach (var t in types)
                if (t.GetCustomAttribute<LuaBinderAttribute>() is { } binder) lists.Add((binder.order, t));
        }
        var binders = new List<Action<nint>>();
        foreach (var (_, type) in lists.OrderBy(l => l.Order))
        {
            var get = type.GetMethod("GetBindList", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"The bind list {type.FullName} has no public static GetBindList(); regenerate the bindings.");
            if (get.Invoke(null, null) is not Action<nint>[] list)
                throw new InvalidOperationException($"{type.FullName}.GetBindList() did not return an array of binders; regenerate the bindings.");
            binders.AddRange(list);
        }
        return binders;
    }

    /// <summary>Runs the main chunk and the init function, then takes the four entry references.</summary>
    public void Start(string? main, string initFunc, string destroyFunc, string updateFunc, string fixUpdateFunc, string lateUpdateFunc)
    {
        if (main == null) return;
        var state = RequireState();
        state.DoFile(main);
        using (var init = state.GetFunction(initFunc)) init?.Call();
        luaDestroyFunc = state.GetFunction(destroyFunc);
        luaUpdateFunc = state.GetFunction(updateFunc);
        luaFixUpdateFunc = state.GetFunction(fixUpdateFunc);
        luaLateUpdateFunc = state.GetFunction(lateUpdateFunc);
    }

    public void Update()
    {
        if (!inited) return;
        CheckTop(withTypeName: true);
        luaUpdateFunc?.Call(Time.DeltaTime, Time.UnscaledDeltaTime);
        luaState?.CheckRef();
    }

    public void FixUpdate() => luaFixUpdateFunc?.Call(Time.FixedDeltaTime);

    public void LateUpdate() => luaLateUpdateFunc?.Call(Time.DeltaTime);

    /// <summary>Calls the destroy function, then closes the state.</summary>
    public void Destroy()
    {
        luaDestroyFunc?.Call();
        foreach (var f in new[] { luaDestroyFunc, luaUpdateFunc, luaFixUpdateFunc, luaLateUpdateFunc }) f?.Dispose();
        luaDestroyFunc = luaUpdateFunc = luaFixUpdateFunc = luaLateUpdateFunc = null;
        luaState?.Dispose();
        luaState = null;
    }

    /// <summary>Reports a host function that left values on the stack, once per change of the stack top.</summary>
    private void CheckTop(bool withTypeName)
    {
        var state = luaState;
        if (state == null) return;
        var L = state.State;
        int top = L.GetTop();
        if (top == errorReported) return;
        errorReported = top;
        LuaLog.Error(withTypeName ? string.Format(UpdateStackMessage, L.TypeName(top)) : InitStackMessage);
    }

    private LuaContext RequireState() =>
        luaState ?? throw new InvalidOperationException("This LuaSvr was destroyed; a restart creates a new LuaSvr.");
}
