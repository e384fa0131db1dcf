using System.Numerics;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Reports application focus changes as <see cref="GameEventMgr.ET_ApplicationFocus"/> and answers
/// whether a screen position or a touch lies over the user interface.
/// </summary>
[StaticExport]
public sealed class GameEventInput : Singleton<GameEventInput>
{
    private GameEventMgr? _event_mgr_;

    protected override void Start() => _event_mgr_ = GameEventMgr.GetInstance();

    protected override void OnApplicationFocus(bool focused) =>
        _event_mgr_?.GenerateEvent(GameEventMgr.ET_ApplicationFocus, null, [focused]);

    /// <summary>True when any user-interface element is hit at the position's x and y (screen pixels).</summary>
    public static bool IsPositionOnUI(Vector3 position) =>
        UIEventSystem.Current?.IsScreenPointOverUI(new Vector2(position.X, position.Y)) ?? false;

    /// <summary>True when the event system saw the touch's finger over a user-interface element.</summary>
    public static bool IsTouchOnUI(Touch touch) => UIEventSystem.Current?.IsPointerOverUI(touch.FingerId) ?? false;
}
