namespace Moonhost.Engine;

public sealed partial class EngineContext
{
    /// <summary>
    /// Empties the scene as a new context has it: every object is destroyed now, those kept across scene
    /// loads included, and scene loads and destroys still waiting are forgotten, so nothing the old
    /// content asked for arrives later. Called between frames, by a host that starts its content over.
    /// </summary>
    public void ClearScene()
    {
        if (inFrame) throw new InvalidOperationException("ClearScene cannot be called from inside a frame.");
        current = this;
        SceneLoader.Forget();
        destroyQueue.Clear();
        DestroyEveryRoot();
    }

    /// <summary>Destroys each root with its subtree now; one failing hook does not keep the others alive.</summary>
    private void DestroyEveryRoot()
    {
        foreach (var root in Scene.roots.ToArray())
        {
            if (!root.IsAlive) continue;
            try { root.SceneObject.DestroyNow(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
