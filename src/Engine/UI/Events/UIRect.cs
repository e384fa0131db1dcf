namespace Moonhost.Engine;

/// <summary>A UI component sits on an object without a rect transform.</summary>
public sealed class RectTransformRequiredException : InvalidOperationException
{
    public RectTransformRequiredException(string message)
        : base(message)
    {
    }
}

internal static class UIRect
{
    /// <summary>The rect transform of the component's object; throws when it has none.</summary>
    public static RectTransform Require(Component component) =>
        component.SceneObject.RectTransform
        ?? throw new RectTransformRequiredException(
            $"The {component.GetType().Name} on \"{component.SceneObject.Name}\" needs a RectTransform; create the object as a UI object (with a RectTransform).");
}
