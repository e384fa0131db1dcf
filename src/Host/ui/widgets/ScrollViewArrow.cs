using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Two arrows beside a scroll view, shown while the content is longer than the viewport: the arrow of
/// an end that has been reached hides, and the visible ones pulse between two colours.
/// </summary>
public sealed class ScrollViewArrow : Behaviour
{
    /// <summary>Normalised positions closer than this to an end count as that end reached.</summary>
    private const float END_MARGIN = 0.01f;

    internal ScrollView? scrollrect;
    /// <summary>Toward the start: left, or the bottom of a vertical view.</summary>
    public Image? left_arrow;
    /// <summary>Toward the end: right, or the top of a vertical view.</summary>
    public Image? right_arrow;
    /// <summary>Seconds of one half of the pulse.</summary>
    public float chang_time = 1;
    internal float position;
    internal float timer;
    internal bool is_show_arrow = true;
    internal bool is_show_left = true;
    internal bool is_show_right = true;
    public Color original_color = Color.White;
    public Color target_color = new(1, 1, 1, 0.6f);
    internal bool is_fade = true;

    public bool Is_show_arrow
    {
        get => is_show_arrow;
        set
        {
            if (value == is_show_arrow)
                return;
            is_show_arrow = value;
            ShowLeft(value);
            ShowRight(value);
        }
    }

    protected override void Start()
    {
        scrollrect = GetComponent<ScrollView>();
        ShowLeft(false);
        ShowRight(false);
    }

    protected override void Update()
    {
        if (scrollrect?.Content is not { } content)
            return;
        bool vertical = scrollrect.Vertical;
        var view = scrollrect.ViewRect.Rect;
        var length = content.Rect;
        Is_show_arrow = vertical ? view.Height < length.Height : view.Width < length.Width;
        if (!is_show_arrow)
            return;
        position = vertical ? scrollrect.VerticalNormalizedPosition : scrollrect.HorizontalNormalizedPosition;
        ShowLeft(position > END_MARGIN);
        ShowRight(position < 1 - END_MARGIN);
        Pulse(Time.DeltaTime);
    }

    /// <summary>Advances the pulse, turning around at both ends, and colours the visible arrows.</summary>
    internal void Pulse(float deltaTime)
    {
        timer += is_fade ? deltaTime : -deltaTime;
        if (timer >= chang_time || timer <= 0)
            is_fade = timer <= 0;
        // A pulse without length has nothing to blend: the arrows keep their full colour.
        float t = chang_time > 0 ? MathUtil.Clamp01(timer / chang_time) : 0;
        var color = Color.Lerp(original_color, target_color, t);
        Paint(left_arrow, color);
        Paint(right_arrow, color);
    }

    private static void Paint(Image? arrow, Color color)
    {
        if (arrow is not null && EngineObject.IsLive(arrow) && arrow.SceneObject.ActiveSelf)
            arrow.Color = color;
    }

    private void ShowLeft(bool shown)
    {
        is_show_left = shown;
        left_arrow?.SceneObject.SetActive(shown);
    }

    private void ShowRight(bool shown)
    {
        is_show_right = shown;
        right_arrow?.SceneObject.SetActive(shown);
    }
}
