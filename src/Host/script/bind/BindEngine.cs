using Moonhost.Engine;
using Moonhost.Scripting;

// Engine classes bound by the BindEngine list, in registration order: one line per class.
// Engine types cannot carry Lua attributes, so they are listed here; their members follow the naming
// rule of the generator (camelCase properties and fields, PascalCase methods).
[assembly: LuaBindType(typeof(EngineObject), "BindEngine")]
[assembly: LuaBindType(typeof(Component), "BindEngine")]
[assembly: LuaBindType(typeof(Behaviour), "BindEngine")]
[assembly: LuaBindType(typeof(Transform), "BindEngine")]
[assembly: LuaBindType(typeof(SceneObject), "BindEngine")]
[assembly: LuaBindType(typeof(RectTransform), "BindEngine")]
[assembly: LuaBindType(typeof(RectTransformUtility), "BindEngine")]
[assembly: LuaBindType(typeof(RectAxis), "BindEngine")]
[assembly: LuaBindType(typeof(Application), "BindEngine")]
[assembly: LuaBindType(typeof(NetworkReachability), "BindEngine")]
[assembly: LuaBindType(typeof(Screen), "BindEngine")]
[assembly: LuaBindType(typeof(Time), "BindEngine")]
[assembly: LuaBindType(typeof(Log), "BindEngine")]
[assembly: LuaBindType(typeof(Layers), "BindEngine")]
[assembly: LuaBindType(typeof(Scenes), "BindEngine")]
[assembly: LuaBindType(typeof(SceneLoadMode), "BindEngine")]
[assembly: LuaBindType(typeof(EngineRandom), "BindEngine")]
[assembly: LuaBindType(typeof(MathUtil), "BindEngine")]
[assembly: LuaBindType(typeof(Camera), "BindEngine")]
[assembly: LuaBindType(typeof(KeyCode), "BindEngine")]
[assembly: LuaBindType(typeof(TouchPhase), "BindEngine")]
