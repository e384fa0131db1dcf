/*
 * Keeps the place and the problem of a failed load as separate properties beside the composed
 * message, so that EditorDataCatalog.FieldProblem can return the bare field and words.
 */
namespace Moonhost.Engine;

/// <summary>A scene or prefab file that cannot be loaded; names the file, the object path and the field.</summary>
public sealed class EditorDataException : Exception
{
    public EditorDataException(string fileName, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(fileName, objectPath, field, problem), inner)
    {
        FileName = fileName;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string FileName { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Problem { get; }

    /// <summary>
    /// Another sentence follows the problem, so callers must pass it with its own closing full
    /// stop. A null or empty path or field is left out.
    /// </summary>
    private static string Compose(string fileName, string? objectPath, string? field, string problem)
    {
        var where = $"Editor data '{fileName}'";
        if (!string.IsNullOrEmpty(objectPath)) where += $", object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem} Nothing of the file was loaded.";
    }
}
