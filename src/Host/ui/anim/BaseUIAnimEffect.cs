using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Base of the effects that spawn copies of a template under themselves and clear them again.</summary>
public abstract class BaseUIAnimEffect : Behaviour
{
    public delegate void NormalDele();

    [DoNotToLua] public bool is_running_;
    internal List<SceneObject>? _list_;
    // Kept for the editor preview's end notice; nothing at run time calls it.
    internal NormalDele? _end_call_back_;

    /// <summary>The engine's scaled frame time.</summary>
    [DoNotToLua] public float deltaTime => Time.DeltaTime;

    /// <summary>Copies <paramref name="template"/> under this component's object, remembers the copy and
    /// returns its component of type <typeparamref name="T"/> (null when the copy has none).</summary>
    [DoNotToLua]
    public T? CreateObj<T>(SceneObject template) where T : Component
    {
        var copy = Instantiate(template, Transform);
        (_list_ ??= new List<SceneObject>()).Add(copy);
        return copy.GetComponent<T>();
    }

    /// <summary>Destroys at once every object this component created, then lets the effect drop its own records.</summary>
    [DoNotToLua]
    public void ClearObj()
    {
        if (_list_ != null)
        {
            foreach (var obj in _list_)
            {
                if (obj.IsAlive)
                    DestroyImmediate(obj);
            }
            _list_.Clear();
        }
        ClearAllObj();
    }

    [DoNotToLua]
    public void DestroyGo(SceneObject obj) => Destroy(obj);

    [DoNotToLua]
    public void SetIsRunning(bool running) => is_running_ = running;

    [DoNotToLua]
    public void StartEditorRun(NormalDele callback)
    {
        _end_call_back_ = callback;
        is_running_ = true;
    }

    [DoNotToLua]
    public void StopEditorRun()
    {
    }

    protected virtual void ClearAllObj()
    {
    }
}
