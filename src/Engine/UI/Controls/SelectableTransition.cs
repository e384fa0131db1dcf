namespace Moonhost.Engine;

/// <summary>The look of a selectable, by which the target graphic changes.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum SelectableTransition
{
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>Colours multiplied onto the target graphic's own colour per state.</summary>
public sealed class ColorTints
{
    public Color Normal = new(1, 1, 1, 1);
    public Color Highlighted = new(0.96f, 0.96f, 0.96f, 1);
    public Color Pressed = new(0.78f, 0.78f, 0.78f, 1);
    public Color Selected = new(0.96f, 0.96f, 0.96f, 1);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scales every tint (brightens when above 1).</summary>
    public float Multiplier = 1;

    /// <summary>Seconds to blend from one tint to the next; 0 switches at once.</summary>
    public float FadeDuration = 0.1f;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Sprites shown on the target image per state; a null sprite keeps the image's own.</summary>
public sealed class SpriteSwaps
{
    public Sprite? Highlighted;
    public Sprite? Pressed;
    public Sprite? Selected;
    public Sprite? Disabled;

    public Sprite? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => null,
    };
}
