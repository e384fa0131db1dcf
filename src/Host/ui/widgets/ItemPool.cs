using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// The clones of one template that a recycling widget binds to its entries. Clones are never destroyed
/// while the widget lives: an item leaving the window is parked (deactivated and queued) and the next
/// entry that needs a view takes the oldest parked one before a new clone is made. So the number of
/// clones is the largest number of items bound at one time.
/// </summary>
internal sealed class ItemPool
{
    private readonly Queue<SceneObject> _idle = new();
    private readonly List<SceneObject> _created = new();

    public ItemPool(SceneObject template) => Template = template;

    public SceneObject Template { get; }

    /// <summary>Every clone this pool made, in creation order.</summary>
    public List<SceneObject> Created => _created;

    public int IdleCount => _idle.Count;

    /// <summary>A new clone under <paramref name="parent"/>, keeping the template's local values.</summary>
    public SceneObject Clone(Transform? parent)
    {
        var clone = EngineObject.Instantiate(Template, parent);
        _created.Add(clone);
        return clone;
    }

    /// <summary>The oldest parked clone, or a new one under <paramref name="parent"/> when none is parked.</summary>
    public SceneObject Take(Transform parent) => _idle.TryDequeue(out var item) ? item : Clone(parent);

    /// <summary>Deactivates the item and queues it for reuse.</summary>
    public void Park(SceneObject item)
    {
        item.SetActive(false);
        _idle.Enqueue(item);
    }

    /// <summary>Destroys every clone (the widget is going away) and forgets them.</summary>
    public void DestroyAll()
    {
        foreach (var item in _created)
        {
            if (EngineObject.IsLive(item))
                EngineObject.Destroy(item);
        }
        _created.Clear();
        _idle.Clear();
    }
}
