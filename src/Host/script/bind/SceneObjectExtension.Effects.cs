using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The particle and animation utilities of scene objects: effect speed, delayed kill, alive checks, playing
/// an animation by state name and resetting effects. Each works on the object's whole hierarchy.
/// </summary>
public static unsafe partial class SceneObjectExtension
{
    /// <summary>Live particles read by <see cref="BeginDelayKill(SceneObject)"/>, allocated once.</summary>
    private static readonly Particle[] _sParticleCache = new Particle[100];

    /// <summary>What <see cref="ResetEffect(SceneObject)"/> collects, kept between calls and empty in between.</summary>
    private static readonly List<TrailRenderer> s_resetTrails = [];
    private static readonly List<ParticleSystem> s_resetSystems = [];

    /// <summary>Remaining lifetimes at or above this are taken for never-ending particles and ignored.</summary>
    private const float MaxDelayKillSeconds = 100f;

    static partial void RegisterMore(LuaClassBuilder b)
    {
        b.Method("SetEffectPlaySpeed", &SetEffectPlaySpeed);
        b.Method("BeginDelayKill", &BeginDelayKill);
        b.Method("ClearDelayKill", &ClearDelayKill);
        b.Method("CheckParticleAlive", &CheckParticleAlive);
        b.Method("PlayAnim", &PlayAnim);
        b.Method("ResetEffect", &ResetEffect);
    }

    /// <summary>Every particle system's simulation speed and every animator's speed, inactive ones included.</summary>
    public static void SetEffectPlaySpeed(SceneObject o, float speed)
    {
        foreach (var system in o.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) system.Main.SimulationSpeed = speed;
        foreach (var animator in o.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Speed = speed;
    }

    /// <summary>
    /// Stops every active particle system and returns the seconds until the last particle read has died:
    /// the longest remaining lifetime below 100 s among the live particles read (at most 100 per system), or 0.
    /// </summary>
    public static float BeginDelayKill(SceneObject o)
    {
        float result = 0f;
        foreach (var system in o.GetComponentsInChildren<ParticleSystem>())
        {
            system.Stop(withChildren: false);
            if (system.ParticleCount == 0 || !system.IsEffectAlive(withChildren: false)) continue;
            int read = system.GetParticles(_sParticleCache);
            // Lifetimes vary, so the longest one read decides, not whichever was read last.
            for (int i = 0; i < read; i++)
            {
                float remaining = _sParticleCache[i].RemainingLifetime;
                if (remaining < MaxDelayKillSeconds) result = MathF.Max(result, remaining);
            }
        }
        return result;
    }

    /// <summary>True without active particle systems; else whether one of them has particles and is alive.</summary>
    public static bool CheckParticleAlive(SceneObject o)
    {
        var systems = o.GetComponentsInChildren<ParticleSystem>();
        if (systems.Length == 0) return true;
        foreach (var system in systems)
            if (system.ParticleCount > 0 && system.IsEffectAlive()) return true;
        return false;
    }

    /// <summary>Cross-fades the object's legacy animation to the clip of that name, and every layer of its animator
    /// to the state of that name in fixed time from <paramref name="offset"/> seconds.</summary>
    public static void PlayAnim(SceneObject o, string stateName, float fade, float offset = 0f)
    {
        o.GetComponent<LegacyAnimation>()?.CrossFade(stateName, fade);
        if (o.GetComponent<Animator>() is not { } animator) return;
        for (int layer = 0; layer < animator.LayerCount; layer++) animator.CrossFadeInFixedTime(stateName, fade, layer, offset);
    }

    /// <summary>Clears every active trail, then every active particle system.</summary>
    public static void ResetEffect(SceneObject o)
    {
        // Games reset an effect each time they play it again, which must not allocate.
        o.GetComponentsInChildren(false, s_resetTrails);
        foreach (var trail in s_resetTrails) trail.Clear();
        s_resetTrails.Clear();
        o.GetComponentsInChildren(false, s_resetSystems);
        foreach (var system in s_resetSystems) system.Clear(withChildren: false);
        s_resetSystems.Clear();
    }

    [UnmanagedCallersOnly]
    private static int SetEffectPlaySpeed(nint l)
    {
        var L = new LuaState(l);
        try
        {
            SetEffectPlaySpeed(LuaConvert.Self<SceneObject>(L), LuaConvert.CheckFloat(L, 2));
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int BeginDelayKill(nint l)
    {
        var L = new LuaState(l);
        try
        {
            float seconds = BeginDelayKill(LuaConvert.Self<SceneObject>(L));
            L.PushSuccess();
            L.PushNumber(seconds);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    /// <summary>Nothing to undo: the scripts own the destroy that a delayed kill schedules.</summary>
    [UnmanagedCallersOnly]
    private static int ClearDelayKill(nint l)
    {
        var L = new LuaState(l);
        try
        {
            LuaConvert.Self<SceneObject>(L);
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int CheckParticleAlive(nint l)
    {
        var L = new LuaState(l);
        try
        {
            bool alive = CheckParticleAlive(LuaConvert.Self<SceneObject>(L));
            L.PushSuccess();
            L.PushBoolean(alive);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int PlayAnim(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var o = LuaConvert.Self<SceneObject>(L);
            float offset = L.GetTop() >= 4 && L.Type(4) != LuaType.Nil ? LuaConvert.CheckFloat(L, 4) : 0f;
            PlayAnim(o, LuaConvert.CheckString(L, 2) ?? "", LuaConvert.CheckFloat(L, 3), offset);
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int ResetEffect(nint l)
    {
        var L = new LuaState(l);
        try
        {
            ResetEffect(LuaConvert.Self<SceneObject>(L));
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}
