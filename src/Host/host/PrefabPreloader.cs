using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>Holds object templates named in the scene data so that they load with the scene.</summary>
public sealed class PrefabPreloader : Behaviour
{
    public List<SceneObject> preload_prefabs_ = new();
}
