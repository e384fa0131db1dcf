using Moonhost.Engine;
using Moonhost.Scripting;

// The engine's asset types the scripts get from the resource facade and the bundle sets.
[assembly: LuaBindType(typeof(TextAsset), "BindEngine")]
[assembly: LuaBindType(typeof(AssetBundleManifest), "BindEngine")]
