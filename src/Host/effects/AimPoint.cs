using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The aiming mini-game: the marker <see cref="aim"/> wanders inside a circle of 1.5 hit radii around the
/// centre of its parent, bouncing back from the rim. <see cref="Shoot"/> reports a miss, a hit (inside
/// <see cref="hit_circle"/>) or a critical hit (inside <see cref="crit_circle"/>), then holds the shooting
/// pose for <see cref="shoot_anim_time"/> seconds and cools down until <see cref="max_shoot_cool_time"/> has
/// run, counting from the end of the pose. A hit halts the scrolling backgrounds for
/// <see cref="stop_bg_time"/> seconds from the end of the pose.
/// </summary>
[CustomLuaClass]
public sealed class AimPoint : Behaviour
{
    public enum ShootType
    {
        Miss = 1,
        Hit = 2,
        Crit = 3,
        Reload = 4,
    }

    /// <summary>Wander radius in hit radii. The scripts may read and change <see cref="max_radius_rate"/>, but
    /// the game keeps this ratio.</summary>
    private const float WanderRate = 1.5f;

    public float move_speed_rate = 1f;
    public float shoot_anim_time = 1f;
    public float max_radius_rate = WanderRate;
    internal float crit_radius;
    internal float hit_radius;
    internal float max_radius;
    internal float move_speed;
    public RectTransform? aim;
    internal float sqr_distance;
    internal float sqr_crit_radius;
    internal float sqr_hit_radius;
    internal float sqr_max_radius;
    public SceneObject? hit_circle;
    public SceneObject? crit_circle;
    internal Vector2 move_dir;
    internal bool is_shooting;
    public bool is_reload;
    public bool is_auto_shoot;
    public float max_shoot_cool_time = 2f;
    internal float next_shoot_remain_time;
    public Button? shoot_btn;
    public Image? cool_down_image;
    public SceneObject? reload_tip;
    public SceneObject? shoot_gun;
    public SceneObject? shoot_ready;
    public SceneObject? shoot_hide_go;
    public UIAnimScrollBg[] scroll_bgs = [];
    internal bool is_scroll_bg_runing;
    internal bool is_stop_bg;
    public float stop_bg_time = 0.8f;
    internal float stop_bg_timer;

    /// <summary>The shooting pose: the gun shows, the marker and <see cref="shoot_hide_go"/> hide.</summary>
    [DoNotToLua]
    public bool Is_shooting
    {
        get => is_shooting;
        set
        {
            is_shooting = value;
            shoot_hide_go?.SetActive(!value);
            shoot_gun?.SetActive(value);
            aim?.SceneObject.SetActive(!value);
        }
    }

    /// <summary>Whether the backgrounds scroll; halting them starts the halt timer.</summary>
    public bool Is_scroll_bg_runing
    {
        get => is_scroll_bg_runing;
        set
        {
            is_scroll_bg_runing = value;
            if (!value)
                stop_bg_timer = stop_bg_time;
            foreach (var bg in scroll_bgs)
            {
                if (bg != null)
                    bg.Enabled = value;
            }
        }
    }

    /// <summary>Fires: <see cref="ShootType.Reload"/> while cooling down (and nothing else happens), otherwise
    /// the result by the marker's distance from the centre, rims included.</summary>
    public int Shoot()
    {
        if (is_reload)
            return (int)ShootType.Reload;
        Is_shooting = true;
        shoot_ready?.SetActive(false);
        Invoke(nameof(CanShoot), shoot_anim_time);

        sqr_distance = MarkerPosition.LengthSquared();
        is_reload = true;
        next_shoot_remain_time = max_shoot_cool_time;
        reload_tip?.SetActive(true);
        is_stop_bg = sqr_distance <= sqr_hit_radius;
        if (!is_stop_bg)
            return (int)ShootType.Miss;
        return (int)(sqr_distance <= sqr_crit_radius ? ShootType.Crit : ShootType.Hit);
    }

    /// <summary>Ends the shooting pose; after a hit the backgrounds halt from now on.</summary>
    public void CanShoot()
    {
        Is_shooting = false;
        if (is_stop_bg)
            Is_scroll_bg_runing = false;
    }

    /// <summary>Back to ready. A pose already scheduled to end still ends later.</summary>
    public void Reset()
    {
        if (cool_down_image != null)
            cool_down_image.FillAmount = 0f;
        Is_scroll_bg_runing = true;
        is_shooting = false;
        is_reload = false;
        shoot_hide_go?.SetActive(true);
        shoot_gun?.SetActive(false);
        shoot_ready?.SetActive(true);
        reload_tip?.SetActive(false);
    }

    [DoNotToLua]
    public void UpdateSqrValue()
    {
        sqr_crit_radius = crit_radius * crit_radius;
        sqr_hit_radius = hit_radius * hit_radius;
        sqr_max_radius = max_radius * max_radius;
    }

    /// <summary>A random unit direction (zero in the unlikely draw of two zeros).</summary>
    [DoNotToLua]
    public Vector2 RandomVector2() => Normalised(new Vector2(EngineRandom.Range(-1f, 1f), EngineRandom.Range(-1f, 1f)));

    [DoNotToLua]
    public Vector2 RandomVector2InRadius(float radius) =>
        new(EngineRandom.Range(-radius, radius), EngineRandom.Range(-radius, radius));

    protected override void Start()
    {
        crit_radius = HalfWidth(crit_circle);
        hit_radius = HalfWidth(hit_circle);
        max_radius = WanderRate * hit_radius;
        move_speed = max_radius * move_speed_rate;
        UpdateSqrValue();
        MarkerPosition = RandomVector2InRadius(max_radius);
        move_dir = RandomVector2();
        Reset();
    }

    protected override void Update()
    {
        // The pose freezes everything, the timers included.
        if (is_shooting || aim == null)
            return;
        float dt = Time.DeltaTime;
        MarkerPosition += move_dir * dt * move_speed;
        var position = MarkerPosition;
        sqr_distance = position.LengthSquared();
        if (sqr_distance >= sqr_max_radius)
        {
            float r1 = EngineRandom.Value;
            float r2 = EngineRandom.Value;
            move_dir = Normalised(new Vector2(position.X > 0f ? -r1 : r1, position.Y > 0f ? -r2 : r2));
        }
        ShowHighlights();
        CoolDown(dt);
        if (!is_reload && is_auto_shoot && sqr_distance < sqr_hit_radius)
        {
            shoot_btn?.OnClick.Invoke();
            next_shoot_remain_time = max_shoot_cool_time;
        }
        if (!is_scroll_bg_runing)
        {
            stop_bg_timer -= dt;
            if (stop_bg_timer <= 0f)
                Is_scroll_bg_runing = true;
        }
    }

    private Vector2 MarkerPosition
    {
        get => aim?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (aim != null)
                aim.AnchoredPosition = value;
        }
    }

    private void ShowHighlights()
    {
        if (sqr_distance <= sqr_hit_radius)
        {
            hit_circle?.SetActive(true);
            crit_circle?.SetActive(sqr_distance <= sqr_crit_radius);
        }
        else
        {
            hit_circle?.SetActive(false);
        }
    }

    private void CoolDown(float dt)
    {
        if (!is_reload)
            return;
        next_shoot_remain_time -= dt;
        if (next_shoot_remain_time <= 0f)
        {
            is_reload = false;
            if (cool_down_image != null)
                cool_down_image.FillAmount = 0f;
            reload_tip?.SetActive(false);
            shoot_ready?.SetActive(true);
        }
        else if (cool_down_image != null)
        {
            cool_down_image.FillAmount = next_shoot_remain_time / (max_shoot_cool_time - shoot_anim_time);
        }
    }

    private static float HalfWidth(SceneObject? circle) =>
        circle?.Transform is RectTransform rect ? rect.Rect.Width * 0.5f : 0f;

    private static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : Vector2.Zero;
    }
}
