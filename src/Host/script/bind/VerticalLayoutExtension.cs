/*
 * Lets Lua scripts read and write the padding and spacing of vertical layout groups. Getters push
 * a success marker and the value; setters take the new value from stack index 2 and push only the
 * marker. Padding is copied into a fresh table, so changing that table has no effect until the
 * script assigns it back.
 */
using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// <c>padding</c> and <c>spacing</c> on vertical layout groups. The padding crosses as a table with the
/// integer fields left, right, top and bottom; a written table may leave fields out to keep them.
/// </summary>
[ExtendLuaClass(typeof(VerticalLayout))]
public static unsafe class VerticalLayoutExtension
{
    /// <summary>The Lua API reference of the members added here.</summary>
    public const string LuaApi = """
        ---@class VerticalLayout
        ---@field padding {left: integer, right: integer, top: integer, bottom: integer} a written table may leave sides out
        ---@field spacing number
        """;

    public static void reg(LuaClassBuilder b)
    {
        b.Property("padding", &GetPadding, &SetPadding);
        b.Property("spacing", &GetSpacing, &SetSpacing);
    }

    /// <summary>
    /// The order is shared: it must match both values arrays and the LayoutPadding constructor
    /// arguments, or sides get swapped.
    /// </summary>
    private static readonly string[] Sides = ["left", "right", "top", "bottom"];

    [UnmanagedCallersOnly]
    private static int GetPadding(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var p = LuaConvert.Self<VerticalLayout>(L).Padding;
            L.PushSuccess();
            L.NewTable(0, 4);
            int[] values = [p.Left, p.Right, p.Top, p.Bottom];
            for (int i = 0; i < 4; i++)
            {
                L.PushInteger(values[i]);
                // The integer is on top and the table just below, at -2. SetField pops the
                // integer, leaving the table on top for the next round.
                L.SetField(-2, Sides[i]);
            }
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetPadding(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var group = LuaConvert.Self<VerticalLayout>(L);
            if (L.Type(2) != LuaType.Table)
                throw new LuaArgumentException($"padding takes a table with left, right, top and bottom, not a {L.TypeName(2)}.");
            var p = group.Padding;
            // Starting from the current sides keeps those left out: writing {left = 8} over 1, 2,
            // 3, 4 gives 8, 2, 3, 4.
            int[] values = [p.Left, p.Right, p.Top, p.Bottom];
            for (int i = 0; i < 4; i++)
            {
                // GetField pushes a value even for a missing field, so the pop must run in each
                // round.
                if (L.GetField(2, Sides[i]) != LuaType.Nil) values[i] = LuaConvert.CheckInt(L, -1);
                L.Pop(1);
            }
            // Assigned once after all sides are read, so a bad field throws before the group
            // changes.
            group.Padding = new LayoutPadding(values[0], values[1], values[2], values[3]);
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetSpacing(nint l)
    {
        var L = new LuaState(l);
        try
        {
            float spacing = LuaConvert.Self<VerticalLayout>(L).Spacing;
            L.PushSuccess();
            L.PushNumber(spacing);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetSpacing(nint l)
    {
        var L = new LuaState(l);
        try
        {
            LuaConvert.Self<VerticalLayout>(L).Spacing = LuaConvert.CheckFloat(L, 2);
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}
