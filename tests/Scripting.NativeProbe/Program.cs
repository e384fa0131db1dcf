using Moonhost.Scripting;
using Moonhost.Tests.Scripting;

// Runs every case of RunTimeTypeCases in a fresh context; prints "ok <case>" or "FAIL <case>: <what>"; the exit
// code is the number of failures.
var log = new List<string>();
LuaLog.Sink = (level, text) => log.Add($"{level}: {text}");
int failures = 0;

void Check(string name, Func<LuaContext, string?> check)
{
    log.Clear();
    var context = new LuaContext();
    context.Init();
    foreach (var binder in global::Scripting.NativeProbe.LuaBind.BindCustom.GetBindList()) binder(context.RawState);
    string? problem;
    try { problem = check(context); }
    catch (Exception e) { problem = e.GetType().Name + ": " + e.Message; }
    finally { context.Dispose(); }
    if (problem is not null && log.Count > 0) problem += " (log: " + string.Join(" | ", log) + ")";
    Console.WriteLine(problem is null ? "ok " + name : $"FAIL {name}: {problem}");
    if (problem is not null) failures++;
}

foreach (var (call, expected) in RunTimeTypeCases.Reads) Check(call, c => RunTimeTypeCases.Read(c, call, expected));
foreach (var (call, expected) in RunTimeTypeCases.Errors) Check(call, c => RunTimeTypeCases.Error(c, call, expected));
foreach (var (name, check) in RunTimeTypeCases.Callbacks) Check(name, c => check(c, log));
return failures;
