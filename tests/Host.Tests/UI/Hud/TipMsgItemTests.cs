/*
 * Tests toasts: how their content moves and fades, how a newer one pushes an older one up, and
 * what Show needs from the object. Toast builds an element with a "Content" child, sets lifetime
 * and curves and runs one frame, so that every later frame is exactly one step. Tests then call
 * Show and count frames.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Host;

namespace Moonhost.Tests.UI.Hud;

/// <summary>Toasts step in the fixed update; here one fixed step of 1/8 s runs per frame.</summary>
public sealed class TipMsgItemTests : IDisposable
{
    readonly HudScene _scene = new();

    public TipMsgItemTests() => Time.FixedDeltaTime = 0.125f;

    public void Dispose() => _scene.Dispose();

    /// <summary>Lives 1 s; its content climbs 2 units a step, grows from 1 to 2 and fades from 1 to 0.</summary>
    TipMsgItem Toast(string name)
    {
        var tip = _scene.Element<TipMsgItem>(name);
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(tip.Transform, keepWorld: false);
        // An offset that Show must clear: the steps are expected to count from (0, 0).
        content.AnchoredPosition = new Vector2(7f, 9f);
        tip.total_time = 1f;
        tip.speed = Curve.Constant(0f, 2f);
        tip.scale = HudScene.Line(1f, 2f);
        tip.alpha = HudScene.Line(1f, 0f);
        // A new component takes its first fixed step in the frame after the one that starts it.
        _scene.Frame();
        return tip;
    }

    /// <summary>
    /// Step k draws the curves at (k − 1) / 8 and has climbed 2k units: step 5 gives t 0.5 and y
    /// 10. After step 8 the 1 s is used up and nothing moves.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, 1f, 1f)]          // t 0
    [InlineData(5, 10f, 1.5f, 0.5f)]     // t 0.5
    [InlineData(8, 16f, 1.875f, 0.125f)] // the last step, t 7/8
    [InlineData(12, 16f, 1.875f, 0.125f)]
    public void The_content_climbs_grows_and_fades_each_step_and_the_end_is_reported_once(int steps, float y, float scale, float alpha)
    {
        var tip = Toast("Tip");
        tip.Show(16f);
        // Show hides the toast until its first step draws it.
        Assert.Equal(0f, tip.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        _scene.Frames(steps);

        Assert.Equal(new Vector2(0f, y), tip.content!.AnchoredPosition);
        Assert.Equal(scale, tip.Transform.LocalScale.Y, 4);
        Assert.Equal(alpha, tip.canvas_group!.Alpha, 4);
        Assert.Equal(steps >= 8 ? ["Tip:"] : [], _scene.Ended);
        // Unlike a HUD text, a finished toast stays active; it only reports its end.
        Assert.True(tip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_newer_toast_pushes_the_older_one_up_at_its_speed_to_exactly_the_height_given()
    {
        var first = Toast("First");
        first.Show(16f);   // 2 units a step
        // x 4 and z 1 are there to be cleared: the pushed toast ends up at x 0 and z 0.
        first.Transform.LocalPosition = new Vector3(4f, 0f, 1f);
        _scene.Frame();
        var second = Toast("Second");
        second.Show(16f);
        first.SetTargetOffset(3f);

        var heights = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            _scene.Frame();
            heights.Add(first.rect_comp!.AnchoredPosition3D);
        }
        // From 0 the push goes to 2, then stops at 3 instead of overshooting to 4, and stays. The
        // older toast has taken five of its eight steps by then, so it is still alive.
        Assert.Equal([new Vector3(0f, 2f, 0f), new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, 0f)], heights);
        Assert.Equal(Vector2.Zero, second.rect_comp!.AnchoredPosition);
    }

    [Fact]
    public void A_toast_without_a_group_gets_one_that_lets_pointers_through_and_one_without_content_fails_clearly()
    {
        var o = new SceneObject("Bare");
        o.AddComponent<RectTransform>();
        new SceneObject("Content").AddComponent<RectTransform>().SetParent(o.Transform, keepWorld: false);
        var tip = o.AddComponent<TipMsgItem>();
        // No frame has run, so the group must already be there when Show returns.
        tip.Show(1f);
        var group = o.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false, false), (group.Alpha, group.BlocksRaycasts, group.Interactable));

        var lone = new SceneObject("Lone");
        lone.AddComponent<RectTransform>();
        // Adding and showing are both inside the lambda, so the error may come from either; its
        // message must name the missing child.
        var error = Assert.Throws<InvalidOperationException>(() => lone.AddComponent<TipMsgItem>().Show(1f));
        Assert.Contains("\"Content\"", error.Message);
    }
}
