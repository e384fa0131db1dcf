/*
 * Numbers the event kinds that pass through the manager's queue: GenerateEvent stores the id in
 * the event, and scripts read it back as event_type. The ids from 101 to 130 are also keys of
 * sBindings, where RegisterUIEvent finds the component to wire; it ignores the others. Ids must
 * stay distinct, because a repeated key in that table would silently replace the earlier binding.
 */
namespace Moonhost.Host;

public sealed partial class GameEventMgr
{
    public const int ET_ApplicationFocus = 3;
    public const int ET_UIOnClicked = 101;
    public const int ET_UIToggle = 102;
    public const int ET_UIPress = 103;
    public const int ET_UIRelease = 104;
    public const int ET_UIEnter = 105;
    public const int ET_UIExit = 106;
    public const int ET_UIDrag = 107;
    public const int ET_UITreeViewChange = 108;
    public const int ET_UITreeViewSelect = 109;
    public const int ET_UISwipeViewChange = 110;
    public const int ET_UISwipeViewSelect = 111;
    public const int ET_UITextPicPopulateMesh = 112;
    public const int ET_UILongPress = 113;
    public const int ET_UIPointerClick = 114;
    public const int ET_UISliderValueChange = 115;
    public const int ET_UIInputFieldValueChange = 116;
    public const int ET_UITextPicOnClickHref = 117;
    public const int ET_UIActivityEffectFinish = 118;
    public const int ET_UIChatViewUpdate = 119;
    public const int ET_UILoopListItemSelect = 120;
    public const int ET_UIDynamicListItemSelect = 121;
    public const int ET_UIDynamicListItemUpdate = 122;
    public const int ET_UIDynamicListItemRequest = 123;
    public const int ET_UISlideSelectChange = 124;
    public const int ET_UIScrollListViewChange = 125;
    public const int ET_UISlideSelectBegin = 126;
    public const int ET_UISlideSelectEnd = 127;
    public const int ET_UIScrollRectOnValueChanged = 128;
    public const int ET_UIBeginDrag = 129;
    public const int ET_UIEndDrag = 130;
    /// <summary>
    /// Wired by RegisterCustomEvent, not RegisterUIEvent, and carries the reported name as its one
    /// parameter.
    /// </summary>
    public const int ET_CustomEvent = 201;
    public const int ET_AnimEvent = 301;
    public const int ET_Resource = 401;
    public const int ET_EffectEvent = 501;
    public const int ET_Input = 701;
    /// <summary>
    /// Queued without a tag, as a kind and a text: CallUpdateUI("x") arrives as "GamePrivacy", "x".
    /// </summary>
    public const int ET_SDK = 750;
    public const int ET_Trigger = 851;
    public const int ET_LuaReload = 901;
}
