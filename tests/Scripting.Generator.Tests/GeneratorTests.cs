/*
 * Runs the Lua binding generator over small C# sources kept as string literals and checks the
 * binding code and the Lua reference text it writes. One test compares the complete output with
 * golden files, while the others look for single pieces of text in the generated file of interest.
 * Where engine types matter, a first compilation named Moonhost.Engine is handed as a metadata
 * reference to a second named Moonhost.Host, and only the second goes through
 * GeneratorHarness.Run. The theory at the end calls the naming rule directly, without compiling
 * anything.
 */
using Microsoft.CodeAnalysis;
using Moonhost.Scripting.Generator;

namespace Moonhost.Tests.Generator;

public class GeneratorTests
{
    /// <summary>
    /// One source with many shapes the generator must handle: overloads, an out parameter, params,
    /// a delegate field, a private setter, a hidden member, a renamed enum, an extension class and
    /// a manual wrapper. Changing anything here can change the golden files, so both have to be
    /// updated together.
    /// </summary>
    private const string Sample = """
        using Moonhost.Scripting;
        namespace Moonhost.Host.AssetBundles
        {
            [CustomLuaClass]
            public class AssetBundleSet
            {
                public string path_ = "";
                public int Count { get; private set; }
                public AssetBundleSet() { }
                public bool ReadSet(string file) => true;
                public void Add(string name) { }
                public void Add(string name, int size) { }
                public static string GetPlatformName() => "Linux";
                public static bool TryGet(int index, out string name) { name = ""; return true; }
                [DoNotToLua] public void Hidden() { }
            }
        }
        namespace Moonhost.Host
        {
            public delegate void SelectNodeDelegate(int index);

            [CustomLuaClass]
            public class UISwipeView
            {
                public SelectNodeDelegate? OnSelectNode;
                public System.Numerics.Vector2 ContentOffset { get; set; }
                public static System.Numerics.Quaternion Facing => default;
                public static int Sum(params int[] values) => 0;
            }

            [CustomLuaClass(LuaName = "UI.SwipeDirection")]
            public enum SwipeDirection { Left = 1, Right = 2 }

            [ExtendLuaClass(typeof(UISwipeView))]
            public static class UISwipeViewExtension
            {
                public static void reg(LuaClassBuilder b) { }
            }

            // C# extension methods join the class they extend; an overload pair is chosen by argument type.
            public static class UISwipeViewShortcuts
            {
                public static int PageOf(this UISwipeView view, float offset) => 0;
                public static int PageOf(this UISwipeView view, string name) => 1;
            }

            [ManualLuaClass("BindCustom")]
            public static class GameEntryManualWrap
            {
                public static void reg(nint L) { }
            }
        }
        """;

    /// <summary>
    /// This is the copy beside the test assembly, used for comparing. Update mode writes to another
    /// folder, so the copy must be refreshed before a normal run can pass against new output.
    /// </summary>
    private static string GoldenDir => Path.Combine(AppContext.BaseDirectory, "Golden");

    /// <summary>Set MOONHOST_UPDATE_GOLDEN=1 to rewrite the golden files from the current output (then review the diff).</summary>
    [Fact]
    public void OutputMatchesTheGoldenFilesAndCompiles()
    {
        var result = GeneratorHarness.Run(GeneratorHarness.Compile("Moonhost.Host", Sample));
        // The generated code is compiled together with the sample, so output that matches its
        // golden file but does not compile still fails.
        Assert.Empty(result.CompileErrors);
        Assert.DoesNotContain(result.GeneratorDiagnostics, d => d.Severity == DiagnosticSeverity.Error);
        var names = result.Files.Select(f => f.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // The whole list is compared, so an extra or missing file fails too. The namespace below
        // Moonhost.Host becomes part of the name (Lua_AssetBundles_AssetBundleSet), and the dot of
        // "UI.SwipeDirection" becomes an underscore. In ordinal order "UIS" sorts before "UI_",
        // which is why UISwipeView comes first.
        Assert.Equal(["BindLists.g.cs", "LuaApiReference.g.cs", "Lua_AssetBundles_AssetBundleSet.g.cs", "Lua_UISwipeView.g.cs", "Lua_UI_SwipeDirection.g.cs"], names);
        bool update = Environment.GetEnvironmentVariable("MOONHOST_UPDATE_GOLDEN") == "1";
        // Three levels up leads from an output folder such as bin/Debug/<framework> to the project
        // folder, where the golden files are edited.
        string source = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Golden");
        foreach (var (name, text) in result.Files)
        {
            string golden = name + ".txt";
            // In update mode the text is written and not compared, so a passing run then says
            // nothing about its contents; the checks on errors and names above still apply.
            if (update) File.WriteAllText(Path.Combine(source, golden), text);
            else Assert.Equal(File.ReadAllText(Path.Combine(GoldenDir, golden)), text);
        }
    }

    [Fact]
    public void EngineTypesListedByLineFollowTheNamingRuleAndReportCollisions()
    {
        // Thing has one member for each naming case, and Clash has two, Value and value, that both
        // come out as "value" in Lua. Neither type carries an attribute, so only the host's list
        // below can bring them in.
        var engine = GeneratorHarness.Compile("Moonhost.Engine", """
            namespace Moonhost.Engine
            {
                public class Thing
                {
                    public float Speed { get; set; }
                    public bool IsDone => true;
                    public string URL = "";
                    public void DoWork() { }
                }
                public class Clash
                {
                    public int Value { get; set; }
                    public int value;
                }
            }
            """);
        // The engine types are bound from outside by assembly attributes. Thing is listed twice,
        // the second time under the list name BindNowhere, which gives the generator something to
        // report besides the clash.
        var host = GeneratorHarness.Compile("Moonhost.Host", """
            using Moonhost.Scripting;
            [assembly: LuaBindType(typeof(Moonhost.Engine.Thing), "BindEngine")]
            [assembly: LuaBindType(typeof(Moonhost.Engine.Clash), "BindEngineUI")]
            [assembly: LuaBindType(typeof(Moonhost.Engine.Thing), "BindNowhere")]
            """, engine.ToMetadataReference());
        var result = GeneratorHarness.Run(host);
        var thing = result.Files.Single(f => f.Name == "Lua_Thing.g.cs").Text;
        // Properties and fields are registered alike and in camel case, so Speed becomes "speed"
        // and URL becomes "url", while the method DoWork keeps its capital. A member that cannot
        // be written gets null in place of a setter, as isDone shows.
        Assert.Contains("b.Property(\"speed\", &get_speed, &set_speed);", thing);
        Assert.Contains("b.Property(\"isDone\", &get_isDone, null);", thing);
        Assert.Contains("b.Property(\"url\", &get_url, &set_url);", thing);
        Assert.Contains("b.Method(\"DoWork\", &DoWork);", thing);
        // Only the presence of both ids is checked, not which declaration caused which. The files
        // are still generated in spite of them, and the checks that follow rely on that.
        var ids = result.GeneratorDiagnostics.Select(d => d.Id).ToList();
        Assert.Contains("MH001", ids);
        Assert.Contains("MH002", ids);
        var lists = result.Files.Single(f => f.Name == "BindLists.g.cs").Text;
        // The expected text spans a line break, so the attribute must stand directly above its
        // class and the generator must write a bare newline there.
        Assert.Contains("[global::Moonhost.Scripting.LuaBinder(0)]\npublic static class BindEngine", lists);
        Assert.Contains("Lua_Thing.reg,", lists);
    }

    [Fact]
    public void ComponentsGetNoConstructorWhilePlainClassesDo()
    {
        // Widget and Plain both declare a public constructor without parameters, so the base class
        // Component is the difference that decides whether Lua may construct them.
        var engine = GeneratorHarness.Compile("Moonhost.Engine", """
            namespace Moonhost.Engine
            {
                public abstract class Component { }
                public class Widget : Component { public Widget() { } }
                public class Plain { public Plain() { } }
            }
            """);
        var host = GeneratorHarness.Compile("Moonhost.Host", """
            using Moonhost.Scripting;
            [assembly: LuaBindType(typeof(Moonhost.Engine.Widget), "BindEngine")]
            [assembly: LuaBindType(typeof(Moonhost.Engine.Plain), "BindEngine")]
            """, engine.ToMetadataReference());
        var result = GeneratorHarness.Run(host);
        // Single also proves that the Widget file exists, so a missing file cannot pass for a
        // missing constructor.
        Assert.DoesNotContain("b.Constructor(", result.Files.Single(f => f.Name == "Lua_Widget.g.cs").Text);
        Assert.Contains("b.Constructor(&_New);", result.Files.Single(f => f.Name == "Lua_Plain.g.cs").Text);
    }

    [Fact]
    public void ReadOnlyStructsGetTheirGettersAndMethods()
    {
        // Distance has no setter and the struct is readonly, so generated code that tried to
        // assign to it would not compile. That is why this test checks CompileErrors as well as
        // the text.
        var engine = GeneratorHarness.Compile("Moonhost.Engine", """
            namespace Moonhost.Engine
            {
                public readonly struct Hit
                {
                    public float Distance { get; }
                    public string Describe() => "";
                }
            }
            """);
        var host = GeneratorHarness.Compile("Moonhost.Host", """
            using Moonhost.Scripting;
            [assembly: LuaBindType(typeof(Moonhost.Engine.Hit), "BindEngine")]
            """, engine.ToMetadataReference());
        var result = GeneratorHarness.Run(host);
        Assert.Empty(result.CompileErrors);
        var hit = result.Files.Single(f => f.Name == "Lua_Hit.g.cs").Text;
        Assert.Contains("b.Property(\"distance\", &get_distance, null);", hit);
        Assert.Contains("b.Method(\"Describe\", &Describe);", hit);
    }

    [Fact]
    public void AnExtensionsOwnReferenceTextJoinsItsTargetsReference()
    {
        // The sample is a raw string, so the \n in LuaApi is still an escape when the sample is
        // compiled, and the constant's value has two lines.
        var host = GeneratorHarness.Compile("Moonhost.Host", """
            using Moonhost.Scripting;
            namespace Moonhost.Host
            {
                [CustomLuaClass] public class Target { public void Plain() { } }
                [ExtendLuaClass(typeof(Target))]
                public static class TargetExtension
                {
                    public const string LuaApi = "---Added by hand.\nfunction Target.Extra() end";
                    public static void reg(LuaClassBuilder b) { }
                }
            }
            """);
        var result = GeneratorHarness.Run(host);
        var reference = result.Files.Single(f => f.Name == "LuaApiReference.g.cs").Text;
        // The two lines are looked for separately, so the test does not depend on how the
        // generated file writes the break between them.
        Assert.Contains("---Added by hand.", reference);
        Assert.Contains("function Target.Extra() end", reference);
    }

    [Fact]
    public void TheReferenceDescribesHandWrittenMembersDocumentedTypesAndTheTypesItMentions()
    {
        // Each type stands for one route into the reference. Counter is bound by attribute and
        // Mode by the assembly list, while Ticket is bound by nothing and is only mentioned as the
        // return type of Take. Reset exists twice, as a typed method and as a raw callback taking
        // the Lua state, whereas Raw has only the callback. Clock takes its name from the LuaName
        // constant.
        var host = GeneratorHarness.Compile("Moonhost.Host", """
            using System.Runtime.InteropServices;
            using Moonhost.Scripting;
            [assembly: LuaBindType(typeof(Moonhost.Host.Mode), "BindCustom")]
            namespace Moonhost.Host
            {
                /// <summary>Where <see cref="Mode"/> starts.</summary>
                public enum Mode { Idle = 0, Busy = 2 }
                public sealed class Ticket { }

                /// <summary>A counter the scripts <c>Bump</c> (<see cref="Bump(int)"/>, <see cref="value"/>).</summary>
                [CustomLuaClass]
                public class Counter
                {
                    /// <summary>The current value.</summary>
                    public int value;
                    /// <summary>Moves <paramref name="by"/> steps.</summary>
                    /// <param name="by">steps, may be negative</param>
                    /// <returns>the new value</returns>
                    public int Bump(int by) => value += by;
                    public Ticket Take(Mode mode) => new();
                }

                [ExtendLuaClass(typeof(Counter))]
                public static unsafe class CounterExtension
                {
                    public static void reg(LuaClassBuilder b)
                    {
                        b.Method("Reset", &Reset);
                        b.Method("Raw", &Raw);
                    }

                    /// <summary>Back to <paramref name="start"/>.</summary>
                    public static void Reset(Counter counter, int start) => counter.value = start;

                    [UnmanagedCallersOnly]
                    private static int Reset(nint l) => 0;

                    /// <summary>Reads the stack itself.</summary>
                    [UnmanagedCallersOnly]
                    private static int Raw(nint l) => 0;
                }

                [ManualLuaClass("BindCustom")]
                public static unsafe class ClockManualWrap
                {
                    public const string LuaName = "Clock";

                    public static void reg(nint L)
                    {
                        var b = LuaClassBuilder.Begin(L, LuaName, typeof(Counter), null);
                        b.StaticMethod("Now", &Now);
                        b.End();
                    }

                    /// <summary>Seconds since the start.</summary>
                    [UnmanagedCallersOnly]
                    private static int Now(nint l) => 0;
                }
            }
            """);
        var result = GeneratorHarness.Run(host);
        Assert.Empty(result.CompileErrors);
        var reference = result.Files.Single(f => f.Name == "LuaApiReference.g.cs").Text;
        // These are verbatim strings, so \n here is a backslash and an n, just as the generated C#
        // file spells a line break inside its own string literal. A doubled quote stands for one,
        // so the file entries read new("Clock.lua". For Reset(Counter counter, int start) the
        // first parameter becomes the object before the colon, which leaves only start in the
        // signature.
        string[] expected =
        [
            // Class, field, method, parameter and return descriptions; crefs and code read as names.
            @"---A counter the scripts Bump (Counter:Bump, Counter.value).\n---@class Counter",
            @"---@field value integer The current value.",
            @"---Moves by steps.\n---@param by integer steps, may be negative\n---@return integer the new value\nfunction Counter:Bump(by) end",
            // A bound enum is named in signatures and listed as an enum table.
            @"---@param mode Mode\n---@return Ticket\nfunction Counter:Take(mode) end",
            @"---Where Mode starts.\n---@enum Mode\nMode = {\n    Idle = 0,\n    Busy = 2,\n}",
            // Hand-written members: the typed twin gives the signature, a raw one takes anything.
            @"---Back to start.\n---@param start integer\nfunction Counter:Reset(start) end",
            @"---Reads the stack itself.\nfunction Counter:Raw(...) end",
            // A manual wrapper's own class table.
            @"new(""Clock.lua""",
            @"---Seconds since the start.\nfunction Clock.Now(...) end",
            // An unbound type it mentions is defined.
            @"new(""_HostTypes.lua""",
            @"---@class Ticket\n",
        ];
        // Each text is searched for by itself, so their order in the reference is free, and
        // Assert.All reports every missing one together instead of stopping at the first.
        Assert.All(expected, e => Assert.Contains(e, reference));
    }

    /// <summary>
    /// A leading run of capitals is lowered as one word, but its last capital stays when it begins
    /// the next word: UIRoot gives "uiRoot", not "uiroot" or "uIRoot". With no lower-case letter
    /// after it the whole run is lowered, as in URL and ID2, and a name that already starts in
    /// lower case is left alone.
    /// </summary>
    [Theory]
    [InlineData("Position", "position")]
    [InlineData("IsDone", "isDone")]
    [InlineData("UIRoot", "uiRoot")]
    [InlineData("URL", "url")]
    [InlineData("X", "x")]
    [InlineData("localScale", "localScale")]
    [InlineData("ID2", "id2")]
    public void CamelCaseLowersTheLeadingWord(string name, string expected) =>
        Assert.Equal(expected, LuaNameRule.CamelCase(name));
}
