using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class UIDynamicList
{
    /// <summary>Shows the more indicator while the last entry starts beyond the window's far edge.</summary>
    private void CheckMoreItemAnimVisable()
    {
        if (more_item_anim is null)
            return;
        var p = GetItemViewPos(item_list.Count - 1);
        bool more = cur_slide_type switch
        {
            slide_type_ver => p.Y < -view_size.Y,
            slide_type_hor => p.X > view_size.X,
            _ => false,
        };
        more_item_anim.SetActive(more);
    }

    /// <summary>Asks for the next page once the far edge of the last entry is inside the window; one open request at a time.</summary>
    private void CheckSendItemRequest()
    {
        if (onItemRequest is null || is_request)
            return;
        var p = GetItemViewPos(item_list.Count - 1);
        bool inside;
        if (cur_slide_type == slide_type_ver)
            inside = MathF.Abs(p.Y - item_size.Y) < view_size.Y;
        else if (cur_slide_type == slide_type_hor)
            inside = p.X + item_size.X < view_size.X;
        else
            return;
        if (!inside)
            return;
        is_request = true;
        SetRefreshAnimVisable(true);
        onItemRequest(cur_page_index + 1);
    }

    /// <summary>Moves the loading indicator into the content with the template's anchors and pivot, hidden.</summary>
    private void ResetRefreshAnim()
    {
        if (refresh_anim_rect is null || content is null)
            return;
        var size = refresh_anim_rect.SizeDelta;
        refresh_anim_rect.SetParent(content, keepWorld: false);
        refresh_anim_rect.LocalScale = Vector3.One;
        refresh_anim_rect.LocalPosition = Vector3.Zero;
        if (item is not null)
        {
            refresh_anim_rect.AnchorMin = item.AnchorMin;
            refresh_anim_rect.AnchorMax = item.AnchorMax;
            refresh_anim_rect.Pivot = item.Pivot;
        }
        refresh_anim_rect.SizeDelta = size;
        SetRefreshAnimVisable(false);
    }

    /// <summary>Shows (restarting its timeout, placed after the last entry) or hides the loading indicator; the content grows by it while shown.</summary>
    private void SetRefreshAnimVisable(bool visible)
    {
        if (refresh_anim_rect is null)
            return;
        refresh_anim_rect.SceneObject.SetActive(visible);
        if (visible)
        {
            refresh_pass_time = 0;
            var at = GetItemAnchoredPos(item_list.Count - 1);
            if (cur_slide_type == slide_type_ver)
                at.Y -= item_size.Y;
            else if (cur_slide_type == slide_type_hor)
                at.X += item_size.X;
            refresh_anim_rect.AnchoredPosition = at;
        }
        UpdateContentSize();
    }
}
