using Moonhost.Host;
using Moonhost.Scripting;

// The host's own classes in the registration order of the BindCustom list: one line per class, at its
// place in that order. A [CustomLuaClass] class without a line here is appended after these lines;
// [ManualLuaClass("BindCustom")] classes ("GameEntry", "MockSsl") come last.
[assembly: LuaBindType(typeof(Debugger), "BindCustom")]
[assembly: LuaBindType(typeof(SDK), "BindCustom")]
