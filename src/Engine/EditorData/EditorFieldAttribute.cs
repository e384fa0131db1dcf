namespace Moonhost.Engine;

/// <summary>Makes a non-public field part of a component's editor data (loaded from JSON, copied on clone).
/// Public fields are editor data already.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of the editor data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotEditorDataAttribute : Attribute
{
}
