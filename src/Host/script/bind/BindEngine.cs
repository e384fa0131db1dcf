using Moonhost.Engine;
using Moonhost.Scripting;

// Engine classes bound by the BindEngine list, in registration order: one line per class.
// Engine types cannot carry Lua attributes, so they are listed here; their members follow the naming
// rule of the generator (camelCase properties and fields, PascalCase methods).
// Object model.
[assembly: LuaBindType(typeof(EngineObject), "BindEngine")]
[assembly: LuaBindType(typeof(Component), "BindEngine")]
[assembly: LuaBindType(typeof(Behaviour), "BindEngine")]
[assembly: LuaBindType(typeof(Transform), "BindEngine")]
[assembly: LuaBindType(typeof(SceneObject), "BindEngine")]
[assembly: LuaBindType(typeof(RectTransform), "BindEngine")]
[assembly: LuaBindType(typeof(RectTransformUtility), "BindEngine")]
[assembly: LuaBindType(typeof(RectAxis), "BindEngine")]
// Application and device services.
[assembly: LuaBindType(typeof(Application), "BindEngine")]
[assembly: LuaBindType(typeof(NetworkReachability), "BindEngine")]
[assembly: LuaBindType(typeof(Screen), "BindEngine")]
[assembly: LuaBindType(typeof(Time), "BindEngine")]
[assembly: LuaBindType(typeof(SystemInfo), "BindEngine")]
[assembly: LuaBindType(typeof(DeviceType), "BindEngine")]
[assembly: LuaBindType(typeof(PlayerPrefs), "BindEngine")]
[assembly: LuaBindType(typeof(Profiler), "BindEngine")]
[assembly: LuaBindType(typeof(QualitySettings), "BindEngine")]
[assembly: LuaBindType(typeof(RenderSettings), "BindEngine")]
[assembly: LuaBindType(typeof(FogMode), "BindEngine")]
[assembly: LuaBindType(typeof(Log), "BindEngine")]
[assembly: LuaBindType(typeof(Layers), "BindEngine")]
[assembly: LuaBindType(typeof(Scenes), "BindEngine")]
[assembly: LuaBindType(typeof(SceneLoadMode), "BindEngine")]
[assembly: LuaBindType(typeof(EngineRandom), "BindEngine")]
[assembly: LuaBindType(typeof(MathUtil), "BindEngine")]
// Rendering. Texture is also the 2D texture; RenderTarget is the render texture, LayoutPadding the
// rectangle offset and Alignment the text anchor.
[assembly: LuaBindType(typeof(Camera), "BindEngine")]
[assembly: LuaBindType(typeof(ClearMode), "BindEngine")]
[assembly: LuaBindType(typeof(Material), "BindEngine")]
[assembly: LuaBindType(typeof(MaterialPropertyBlock), "BindEngine")]
[assembly: LuaBindType(typeof(Shader), "BindEngine")]
[assembly: LuaBindType(typeof(Texture), "BindEngine")]
[assembly: LuaBindType(typeof(RenderTarget), "BindEngine")]
[assembly: LuaBindType(typeof(Sprite), "BindEngine")]
[assembly: LuaBindType(typeof(Mesh), "BindEngine")]
[assembly: LuaBindType(typeof(Renderer), "BindEngine")]
[assembly: LuaBindType(typeof(MeshRenderer), "BindEngine")]
[assembly: LuaBindType(typeof(MeshFilter), "BindEngine")]
[assembly: LuaBindType(typeof(SpriteRenderer), "BindEngine")]
[assembly: LuaBindType(typeof(LineRenderer), "BindEngine")]
[assembly: LuaBindType(typeof(TextMesh), "BindEngine")]
[assembly: LuaBindType(typeof(SkinWeights), "BindEngine")]
[assembly: LuaBindType(typeof(Rect), "BindEngine")]
[assembly: LuaBindType(typeof(LayoutPadding), "BindEngine")]
[assembly: LuaBindType(typeof(Alignment), "BindEngine")]
// Animation kinds go here (animation clip, event, state, animator, controller, legacy animation, wrap, queue, play and blend modes).
// Audio kinds go here (clip, source, listener).
// Physics and navigation kinds go here (queries, hit record, coordinate space, navigation mesh).
// Input.
[assembly: LuaBindType(typeof(Input), "BindEngine")]
[assembly: LuaBindType(typeof(KeyCode), "BindEngine")]
[assembly: LuaBindType(typeof(Touch), "BindEngine")]
[assembly: LuaBindType(typeof(TouchPhase), "BindEngine")]
[assembly: LuaBindType(typeof(OnScreenKeyboard), "BindEngine")]
[assembly: LuaBindType(typeof(OnScreenKeyboardStatus), "BindEngine")]
[assembly: LuaBindType(typeof(MouseButton), "BindEngine")]
// Assets and UI roots.
[assembly: LuaBindType(typeof(TextAsset), "BindEngine")]
[assembly: LuaBindType(typeof(EngineOperation), "BindEngine")]
[assembly: LuaBindType(typeof(SceneLoadOperation), "BindEngine")]
[assembly: LuaBindType(typeof(Canvas), "BindEngine")]
[assembly: LuaBindType(typeof(CanvasGroup), "BindEngine")]
