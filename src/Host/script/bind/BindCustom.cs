using Moonhost.Host;
using Moonhost.Host.AssetBundles;
using Moonhost.Scripting;

// The host's own classes in the registration order of the BindCustom list: one line per class, at its
// place in that order. A [CustomLuaClass] class without a line here is appended after these lines;
// [ManualLuaClass("BindCustom")] classes ("GameEntry", "MockSsl") come last.
[assembly: LuaBindType(typeof(Debugger), "BindCustom")]
[assembly: LuaBindType(typeof(GameEventMgr), "BindCustom")]
[assembly: LuaBindType(typeof(GameEventInput), "BindCustom")]
[assembly: LuaBindType(typeof(NativeAppUtils), "BindCustom")]
[assembly: LuaBindType(typeof(LoadOperationBase), "BindCustom")]
[assembly: LuaBindType(typeof(ABLoadOptBase), "BindCustom")]
[assembly: LuaBindType(typeof(ABLoadSimulationOpt), "BindCustom")]
[assembly: LuaBindType(typeof(ABLoadSubAssetOpt), "BindCustom")]
[assembly: LuaBindType(typeof(AssetBundleSet), "BindCustom")]
[assembly: LuaBindType(typeof(AssetBundleConst), "BindCustom")]
[assembly: LuaBindType(typeof(GameResourceMgr), "BindCustom")]
[assembly: LuaBindType(typeof(UILoopListView), "BindCustom")]
[assembly: LuaBindType(typeof(UITreeView), "BindCustom")]
[assembly: LuaBindType(typeof(UITreeNodeData), "BindCustom")]
[assembly: LuaBindType(typeof(UIAnimBase), "BindCustom")]
[assembly: LuaBindType(typeof(UIAnimPosition), "BindCustom")]
[assembly: LuaBindType(typeof(UIDynamicList), "BindCustom")]
[assembly: LuaBindType(typeof(UIAnimReciveRes), "BindCustom")]
[assembly: LuaBindType(typeof(UIScrollListView), "BindCustom")]
[assembly: LuaBindType(typeof(AimPoint), "BindCustom")]
// The 2D skeleton runtime's classes and the engine's mesh renderer follow "UICaptureScreen"; then "SkeletonGraphicGhost".
[assembly: LuaBindType(typeof(Moonhost.Engine.SkeletonAnimationState), "BindCustom")]
[assembly: LuaBindType(typeof(Moonhost.Engine.SkeletonGraphic), "BindCustom")]
[assembly: LuaBindType(typeof(Moonhost.Engine.MeshRenderer), "BindCustom")]
[assembly: LuaBindType(typeof(Moonhost.Engine.SkeletonRenderer), "BindCustom")]
[assembly: LuaBindType(typeof(Moonhost.Engine.SkeletonAnimation), "BindCustom")]
[assembly: LuaBindType(typeof(SkeletonGraphicGhost), "BindCustom")]
[assembly: LuaBindType(typeof(TextPic), "BindCustom")]
[assembly: LuaBindType(typeof(UIAnimAlpha), "BindCustom")]
[assembly: LuaBindType(typeof(UITweenBase), "BindCustom")]
[assembly: LuaBindType(typeof(UITweenPosition), "BindCustom")]
[assembly: LuaBindType(typeof(UITweenScale), "BindCustom")]
[assembly: LuaBindType(typeof(UITweenAlpha), "BindCustom")]
[assembly: LuaBindType(typeof(SDK), "BindCustom")]
