/*
 * Steps the activity-finish effect frame by frame and checks its phases against exact numbers.
 * Build makes a small list of objects and hooks the finish callback to a list of names.
 * InitActivtyEffect then starts the effect, and each call to Frame moves it on: first the badge
 * shrinks, then, unless only the badge was asked for, the entry slides to the slot and the slot's
 * content springs back to full size. The finish callback must run once, at the very end.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.Graphics;

public sealed class ActivityEffectTests : IDisposable
{
    private readonly GraphicsScene _scene = new();
    private readonly List<string> _finished = [];

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A list of two entries, each with a "Content" child: "Entry" (the one that completes, with its
    /// "RemindFinish" badge) and below it "Slot", whose content is hidden until the effect reveals it.
    /// </summary>
    private UIActivityEffect Build(float slotY = -1f)
    {
        // The tree is finished before the effect is added, and the effect later finds the slot by
        // its name among the entry's siblings.
        var list = new SceneObject("List").Transform;
        var entry = Child(list, "Entry", Vector3.Zero, rect: true);
        // The effect shrinks this row height while sliding, so the entry needs a RectTransform;
        // the tests count down from 100.
        entry.SceneObject.RectTransform!.SizeDelta = new Vector2(300, 100);
        var content = Child(entry, "Content", Vector3.Zero);
        Child(content, "RemindFinish", Vector3.Zero);
        var slot = Child(list, "Slot", new Vector3(0, slotY, 0));
        Child(slot, "Content", new Vector3(0, slotY, 0)).SceneObject.SetActive(false);
        var effect = entry.SceneObject.AddComponent<UIActivityEffect>();
        effect.OnActivityEffectFinish = _finished.Add;
        return effect;
    }

    private static Transform Child(Transform parent, string name, Vector3 world, bool rect = false)
    {
        var o = new SceneObject(name);
        var t = rect ? o.AddComponent<RectTransform>() : o.Transform;
        // The parent comes first and the world position second. In the other order the position
        // would be taken as local, putting the slot's content at twice slotY.
        t.SetParent(parent, keepWorld: false);
        t.Position = world;
        return t;
    }

    /// <summary>
    /// Returns the number of the frame in which the first finish was reported, counting from 1, or
    /// -1 if the limit runs out first.
    /// </summary>
    private int FramesUntilFinished(int limit)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            _scene.Frame();
            if (_finished.Count > 0)
                return frame;
        }
        return -1;
    }

    [Fact]
    public void The_badge_alone_shrinks_to_its_limit_in_thirteen_frames_and_reports_once()
    {
        var effect = Build();
        effect.InitActivtyEffect("Slot", true);

        Assert.Equal(13, FramesUntilFinished(30));
        Assert.Equal(1f, effect.item_content!.Find("RemindFinish")!.LocalScale.X, 4);
        // Ten further frames give a repeated report the chance to show up, because the search
        // above stops at the first one.
        for (int i = 0; i < 10; i++)
            _scene.Frame();
        Assert.Equal(["Entry"], _finished);
        Assert.Equal(Vector3.One, effect.item_content.LocalScale);   // the entry itself never dims
    }

    [Fact]
    public void The_full_effect_slides_the_entry_into_the_slot_and_reports_once_with_its_name()
    {
        var effect = Build();
        // The second argument selects how much is played: true stops after the badge, false goes
        // on to slide the entry.
        effect.InitActivtyEffect("Slot", false);

        int frames = FramesUntilFinished(200);
        for (int i = 0; i < 10; i++)
            _scene.Frame();

        // 13 badge frames, 7 slide steps of 0.15 down to −1, then 0.4 s of spring-back at 0.01 s a frame.
        Assert.InRange(frames, 13 + 7 + 30, 13 + 7 + 50);
        Assert.Equal(["Entry"], _finished);
        var target = effect.target_content!;
        // The two contents have changed places: the slot's is now visible and the entry's hidden,
        // both at height -1.
        Assert.True(target.SceneObject.ActiveSelf);
        Assert.False(effect.item_content!.SceneObject.ActiveSelf);
        Assert.Equal(-1f, effect.item_content.Position.Y, 4);
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.Equal(0f, effect.SceneObject.RectTransform!.SizeDelta.Y);
    }

    [Fact]
    public void The_slide_collapses_the_own_row_step_by_step_and_dims_the_entry()
    {
        // A slot ten units away keeps the slide running well past the three steps measured here.
        var effect = Build(slotY: -10);
        effect.InitActivtyEffect("Slot", false);
        for (int i = 0; i < 13 + 3; i++)
            _scene.Frame();

        Assert.Equal(85f, effect.SceneObject.RectTransform!.SizeDelta.Y);   // three steps of 5
        // Three steps of 0.15 make -0.45, and the scale loses 0.05 a step, from 1 to 0.85.
        Assert.Equal(-0.45f, effect.item_content!.Position.Y, 4);
        Assert.Equal(0.85f, effect.item_content.LocalScale.X, 4);
        Assert.Empty(_finished);
    }

    [Fact]
    public void A_scale_time_of_zero_finishes_at_once_instead_of_never()
    {
        // The slot is closer than one step of 0.15, so a single slide frame follows the 13 badge
        // frames and stops at the slot.
        var effect = Build(slotY: -0.1f);
        effect.item_scale_total_time_ = 0;
        effect.InitActivtyEffect("Slot", false);

        // 13 + 1 = 14, so the spring-back takes no frame of its own, and the scale must end at
        // exactly one despite a duration of zero.
        Assert.Equal(14, FramesUntilFinished(100));
        Assert.Equal(Vector3.One, effect.target_content!.LocalScale);
    }

    [Fact]
    public void An_unknown_sibling_fails_with_its_name_and_the_effect_does_not_start()
    {
        var effect = Build();

        var error = Assert.Throws<InvalidOperationException>(() => effect.InitActivtyEffect("Nope", false));

        // The message gives the name looked for and then the entry, so a wrong name in screen data
        // can be traced.
        Assert.Equal("can't find gameObject Nope in Entry", error.Message);
        // A failed start must leave the flag down, or later frames would run an effect that has no
        // target.
        Assert.False(effect.start_effect_);
    }
}
