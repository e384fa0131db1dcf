namespace Moonhost.Scripting;

/// <summary>A script argument that cannot be converted to what the host function expects.</summary>
public sealed class LuaArgumentException(string message) : Exception(message);

/// <summary>A failure of the binding layer itself (state creation, registration misuse).</summary>
public sealed class LuaBindingException(string message) : Exception(message);

/// <summary>A script error raised by Lua code that a host look-up ran (a metamethod), caught before it could unwind the host.</summary>
public sealed class LuaScriptException(string message) : Exception(message);
