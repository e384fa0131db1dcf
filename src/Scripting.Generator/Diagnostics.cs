/*
 * Descriptors for the problems the generator reports, passed to DiagnosticSink.Add with their
 * message arguments. Arguments fill the placeholders by position, so changing a message's
 * numbering means changing its callers too.
 */
using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

internal static class Diagnostics
{
    private const string Category = "Moonhost.Lua";

    public static readonly DiagnosticDescriptor NameCollision = new(
        "MH001", "Two members share one Lua name",
        "Members '{0}' and '{1}' of {2} both map to the Lua name '{3}'; rename one or mark one [DoNotToLua]",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// The message spells out the accepted names, so it has to be kept in step with
    /// BindModel.Lists.
    /// </summary>
    public static readonly DiagnosticDescriptor UnknownBindList = new(
        "MH002", "Unknown bind list",
        "Bind list '{0}' for {1} is not one of BindEngine, BindEngineUI, BindCustom",
        Category, DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor ClassNameCollision = new(
        "MH003", "Two classes share one Lua name",
        "Classes {0} and {1} both map to the Lua class name '{2}'; set LuaName on one of them",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// The second argument is the expected parameter, such as "nint L" for a wrapper or
    /// "LuaClassBuilder b" for an extension.
    /// </summary>
    public static readonly DiagnosticDescriptor MissingRegistration = new(
        "MH004", "Hand-written class has no registration",
        "{0} must declare 'public static void reg({1})' to be registered",
        Category, DiagnosticSeverity.Error, true);

    /// <summary>
    /// Informational, so a skipped member does not fail the build.
    /// </summary>
    public static readonly DiagnosticDescriptor SkippedMember = new(
        "MH010", "Member not bound",
        "{0}.{1} is not bound into Lua: {2}",
        Category, DiagnosticSeverity.Info, true);
}
