/*
 * Builds the text of a Lua annotation file for the globals that scripts can use. Text is the entry
 * point: it writes a fixed head, has AppendKind write one block for each row of the Kinds table,
 * then adds a fixed tail with the aliases, the marker classes and the entry functions. The
 * functions are declared with empty bodies, so the result serves a language server and is not code
 * to run. The blocks share one StringBuilder, and each piece relies on the line breaks that the
 * piece before it left.
 */
using System.Text;

namespace Moonhost.Player;

/// <summary>
/// The reference of what every script state has besides the bound classes: the value tables that
/// vectors, quaternions and colours cross as (the binding layer's values.lua), the output-argument
/// marker, and the entry functions the host calls.
/// </summary>
internal static class LuaApiReferenceGlobals
{
    public const string FileName = "_Globals.lua";

    /// <summary>
    /// Inside this class the name hides the enum ValueKind of the same namespace. Defaults is a
    /// phrase that completes a sentence, not a value. Operators must end each of its lines with a
    /// line break, while Extra must not end with one, because AppendKind adds it.
    /// </summary>
    private sealed record ValueKind(string Name, string[] Fields, string Defaults, string Summary, string Extra, string Operators = "");

    private static readonly ValueKind[] Kinds =
    [
        new("Vector2", ["x", "y"], "0", "A 2-vector value table.", ""),
        new("Vector3", ["x", "y", "z"], "0", "A 3-vector value table.", """
            ---The cross product.
            ---@param a Vector3
            ---@param b Vector3
            ---@return Vector3
            function Vector3.Cross(a, b) end
            """),
        new("Vector4", ["x", "y", "z", "w"], "0", "A 4-vector value table.", ""),
        new("Color", ["r", "g", "b", "a"], "0, alpha 1", "A colour value table, channels in 0..1; a table without `a` reads as opaque.", ""),
        new("Quaternion", ["x", "y", "z", "w"], "0", "A rotation value table; `q * v` rotates a Vector3, `q1 * q2` composes.", """
            ---The rotation that does nothing.
            ---@return Quaternion
            function Quaternion.Identity() end
            """, "---@operator mul(Vector3): Vector3\n"),
    ];

    /// <summary>
    /// The raw string literals take their line breaks from the source file, so the text is brought
    /// to \n at the end and comes out the same whichever way the source was checked out.
    /// </summary>
    public static string Text()
    {
        var sb = new StringBuilder();
        sb.Append("""
            ---@meta
            -- Globals of every script state besides the bound classes.

            """);
        foreach (var kind in Kinds) AppendKind(sb, kind);
        sb.Append("""

            ---A Color that the host keeps as four bytes; scripts see it as a Color table.
            ---@alias Color32 Color

            ---Passed in the place of an output argument: the value comes back as an extra result.
            ---@class LuaOut
            LuaOut = {}

            ---Stands for a host class where a script passes a type; every class table carries one.
            ---@class LuaClassObject
            LuaClassObject = {}

            ---Called once after the main chunk ran.
            function GameInit() end

            ---Called when the scripts are shut down (quit or restart), before the state closes.
            function GameDestroy() end

            ---Called each frame.
            ---@param deltaTime number seconds, scaled by the time scale
            ---@param unscaledDeltaTime number seconds
            function GameUpdate(deltaTime, unscaledDeltaTime) end

            ---Called each fixed step.
            ---@param fixedDeltaTime number the step length in seconds
            function GameFixedUpdate(fixedDeltaTime) end

            ---Called each late frame, after every GameUpdate and component update of the frame.
            ---@param deltaTime number seconds, scaled by the time scale
            function GameLateUpdate(deltaTime) end

            """);
        return sb.ToString().Replace("\r\n", "\n");
    }

    private static void AppendKind(StringBuilder sb, ValueKind kind)
    {
        string n = kind.Name;
        string args = string.Join(", ", kind.Fields);
        sb.Append('\n');
        // For Color, Defaults makes this read "Missing arguments are 0, alpha 1; ...".
        sb.Append($"---{kind.Summary} Missing arguments are {kind.Defaults}; + - * / and unary - work per component, == compares values.\n");
        sb.Append($"---@class {n}\n");
        foreach (var f in kind.Fields) sb.Append($"---@field {f} number\n");
        sb.Append($"---@operator add({n}): {n}\n---@operator sub({n}): {n}\n---@operator mul(number): {n}\n---@operator div(number): {n}\n---@operator unm: {n}\n");
        sb.Append(kind.Operators);
        // This declares the table itself as callable; for Vector2 it gives fun(x: number?, y:
        // number?): Vector2. It has to stay in the unbroken run of annotations above the table's
        // assignment, since a blank line would detach it from the class.
        sb.Append($"---@overload fun({string.Join(", ", kind.Fields.Select(f => f + ": number?"))}): {n}\n");
        sb.Append($"{n} = {{}}\n\n");
        foreach (var f in kind.Fields) sb.Append($"---@param {f} number?\n");
        sb.Append($"---@return {n}\nfunction {n}.New({args}) end\n\n");
        sb.Append($"---@param a {n}\n---@param b {n}\n---@return number\nfunction {n}.Dot(a, b) end\n\n");
        sb.Append($"---@param a {n}\n---@return number\nfunction {n}.Magnitude(a) end\n\n");
        sb.Append($"---The vector scaled to length 1; a zero vector stays zero.\n---@param a {n}\n---@return {n}\nfunction {n}.Normalize(a) end\n");
        // Kinds without extra functions pass an empty string and get no stray blank lines here.
        if (kind.Extra.Length > 0) sb.Append('\n').Append(kind.Extra).Append('\n');
    }
}
