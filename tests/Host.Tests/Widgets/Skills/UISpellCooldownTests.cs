/*
 * Checks the cooldown dial of a skill button, both for skills that store charges and for plain
 * cooldowns. Button builds the named children the component looks for, SetCooldown starts a state,
 * and RunFrames advances time. Dial then reads fills, count text and visibility as one tuple, so a
 * single assertion covers the whole display.
 */
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Widgets.Skills;

public sealed class UISpellCooldownTests : IDisposable
{
    /// <summary>
    /// Quarter-second frames make the times exact in binary: four frames are one second.
    /// </summary>
    readonly HostEngine _engine = new(frameTime: 0.25f);

    public void Dispose() => _engine.Dispose();

    /// <summary>A skill button with the dial's children: "CD", "Mask", "Num" holding "Text" and "CD".</summary>
    internal static UISpellCooldown Button(bool spell, bool add = false)
    {
        var o = new SceneObject("Skill");
        o.AddComponent<RectTransform>();
        Child<Image>("CD", o.Transform);
        Child<Image>("Mask", o.Transform);
        var num = Child<RectTransform>("Num", o.Transform);
        Child<TextLabel>("Text", num.Transform);
        Child<Image>("CD", num.Transform);
        // The object is inactive while the component is added, so is_spell and is_add are already
        // set when it is activated.
        o.SetActive(false);
        var cooldown = o.AddComponent<UISpellCooldown>();
        cooldown.is_spell = spell;
        cooldown.is_add = add;
        o.SetActive(true);
        return cooldown;
    }

    static T Child<T>(string name, Transform parent) where T : Component
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().SetParent(parent, keepWorld: false);
        // Asking for a RectTransform returns the one added above; other types are added on demand.
        return o.GetComponent<T>() ?? o.AddComponent<T>();
    }

    /// <summary>
    /// Fills are rounded to four places, so that accumulated float error does not break the tuple
    /// comparison.
    /// </summary>
    static (float Main, float Small, string Count, bool Num, bool Mask) Dial(UISpellCooldown c) =>
        (MathF.Round(c.cd_img_!.FillAmount, 4), MathF.Round(c.small_cd_img_!.FillAmount, 4), c.num_text_!.Text,
         c.num_!.ActiveSelf, c.mask_!.ActiveSelf);

    [Fact]
    public void A_charge_recharging_while_others_remain_shows_on_the_small_dial_and_the_next_waits_for_the_scripts()
    {
        var cooldown = Button(spell: true);
        // One of three charges is ready and the next needs 4 of its 10 s, so the small dial shows
        // 4 / 10 = 0.4 while the main dial stays empty.
        cooldown.SetCooldown(3f, 1f, 10f, 4f, 0f);
        Assert.Equal((0f, 0.4f, "1", true, false), Dial(cooldown));

        _engine.Context.RunFrames(8);   // 2 s
        Assert.Equal((0f, 0.2f, "1", true, false), Dial(cooldown));
        _engine.Context.RunFrames(8);   // 4 s: the charge arrives
        Assert.Equal((0f, 0f, "2", true, false), Dial(cooldown));
        // Two more seconds change nothing: the third charge does not start recharging by itself.
        _engine.Context.RunFrames(8);
        Assert.Equal((0f, 0f, "2", true, false), Dial(cooldown));
        Assert.Equal(2f, cooldown.cur_count_);
    }

    [Fact]
    public void With_no_charge_left_the_main_dial_runs_and_the_combo_lock_shows_the_mask_until_it_ends()
    {
        var cooldown = Button(spell: true);
        // No charge is ready, so the main dial shows 4 / 8 = 0.5. After two frames 3.5 / 8 =
        // 0.4375 remains and the 0.5 s lock has run out, which removes the mask.
        cooldown.SetCooldown(1f, 0f, 8f, 4f, 0.5f);
        Assert.Equal((0.5f, 0f, "0", false, true), Dial(cooldown));
        _engine.Context.RunFrames(2);
        Assert.Equal((0.4375f, 0f, "0", false, false), Dial(cooldown));
        _engine.Context.RunFrames(14);  // 4 s: the one charge is back and the dial stops
        Assert.Equal((0f, 0f, "1", false, false), Dial(cooldown));
        Assert.Equal(0f, cooldown.cur_cd_);
    }

    [Fact]
    public void A_full_skill_without_combo_lock_is_not_redrawn()
    {
        var cooldown = Button(spell: true);
        cooldown.SetCooldown(2f, 2f, 10f, 0f, 0f);
        // The marker survives only if no frame writes the count again.
        cooldown.num_text_!.Text = "marked";
        _engine.Context.RunFrames(3);
        Assert.Equal("marked", cooldown.num_text_.Text);
    }

    // Frames of 1/4 s on a cooldown of 10 s started with 4 s to go.
    [Theory]
    [InlineData(false, 0, 0.4f, true)]
    [InlineData(false, 8, 0.2f, true)]
    [InlineData(false, 16, 0f, false)]
    [InlineData(false, 40, 0f, false)]
    [InlineData(true, 0, 0.6f, true)]     // filling up: 6 s already done
    [InlineData(true, 8, 0.8f, true)]
    [InlineData(true, 16, 1f, false)]
    [InlineData(true, 40, 1f, false)]
    public void A_plain_cooldown_counts_down_or_fills_up_and_stops_at_its_end(bool add, int frames, float fill, bool running)
    {
        // The fill is 4 / 10 when counting down and 1 - 4 / 10 when filling up. The 40-frame cases
        // run 6 s past the end to show that the fill does not overshoot.
        var cooldown = Button(spell: false, add: add);
        cooldown.SetCooldown(10f, 4f);
        _engine.Context.RunFrames(frames);
        Assert.Equal(fill, cooldown.cd_img_!.FillAmount, 4);
        Assert.Equal(running, cooldown.is_start_cd);
    }
}
