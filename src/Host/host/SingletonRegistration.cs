using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>The registration and lookup steps shared by <see cref="Singleton{T}"/> and <see cref="SingletonCanDestroy{T}"/>.</summary>
internal static class SingletonRegistration
{
    /// <summary>
    /// Registers <paramref name="candidate"/> unless a live instance exists; a duplicate is disabled
    /// (not destroyed) and logged. Returns whether the candidate became the instance.
    /// </summary>
    public static bool TryRegister<T>(ref T? instance, T candidate) where T : Behaviour
    {
        if (instance is { IsAlive: true })
        {
            candidate.Enabled = false;
            Log.Error(
                $"{DateTime.Now}\t单件已存在！{candidate.GetType().Name} / {typeof(T).Name} / {candidate.SceneObject.Name}",
                candidate.SceneObject);
            return false;
        }
        instance = candidate;
        return true;
    }

    public static void Unregister<T>(ref T? instance, T leaving) where T : Behaviour
    {
        if (ReferenceEquals(instance, leaving))
            instance = null;
    }

    public static bool CheckExist<T>(T? instance) where T : Behaviour
    {
        if (instance is { IsAlive: true })
            return true;
        Log.Error($"{DateTime.Now}\t找不到！{typeof(T).Name}");
        return false;
    }
}
