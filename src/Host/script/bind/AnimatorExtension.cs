/*
 * Lets Lua scripts play states, set float parameters and query states and clip lengths on an
 * animator. Registration hands the builder one native entry point per script name. An entry point
 * reads the animator and its arguments from the Lua stack, does the work through the managed
 * overload of the same name where there is one, and pushes a success marker ahead of any result.
 * Exceptions are caught there and handed to LuaWrap.Fail, because none may unwind into the native
 * caller.
 */
using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>Playback and clip-length functions that game units use on their animators.</summary>
[ExtendLuaClass(typeof(Animator))]
public static unsafe class AnimatorExtension
{
    /// <summary>
    /// Most names here have two overloads; the address taken is that of the UnmanagedCallersOnly
    /// one, which takes the raw Lua state pointer.
    /// </summary>
    public static void reg(LuaClassBuilder b)
    {
        b.Method("IsStateExist", &IsStateExist);
        b.Method("GetAllAnimLength", &GetAllAnimLength);
        b.Method("GetAnimLength", &GetAnimLength);
        b.Method("PlayAnim", &PlayAnim);
        b.Method("PlayLayerAnim", &PlayLayerAnim);
        b.Method("SetFloatParam", &SetFloatParam);
        b.Method("GetCurAnimTime", &GetCurAnimTime);
    }

    /// <summary>
    /// States are looked up by the hash of their name, and HasState takes the layer first, the
    /// reverse of the order scripts pass.
    /// </summary>
    public static bool IsStateExist(Animator animator, string stateName, int layer) =>
        animator.HasState(layer, Animator.StringToHash(stateName));

    /// <summary>Clip name to length for every clip of the controller that does not loop; a later clip of a name wins.</summary>
    public static Dictionary<string, float> GetAllAnimLength(Animator animator)
    {
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        // An animator without a controller yields an empty dictionary. Non-looping "hit" clips of
        // 0.5 and then 0.7 seconds leave 0.7 under "hit".
        foreach (var clip in animator.RuntimeAnimatorController?.AnimationClips ?? [])
            if (!clip.IsLooping) lengths[clip.Name] = clip.Length;
        return lengths;
    }

    /// <summary>The length of the controller's first clip of that name; 0 when there is none.</summary>
    public static float GetAnimLength(Animator animator, string clipName)
    {
        // Looping clips count here, unlike in GetAllAnimLength, and the first match wins: "hit"
        // clips of 0.5 and then 0.7 seconds give 0.5.
        foreach (var clip in animator.RuntimeAnimatorController?.AnimationClips ?? [])
            if (clip.Name == clipName) return clip.Length;
        return 0f;
    }

    /// <summary>
    /// The speed is set on the animator rather than on the state, so it outlasts this cross-fade.
    /// The state is played on layer 0.
    /// </summary>
    public static void PlayAnim(Animator animator, string stateName, float speed, float offset, float fade)
    {
        animator.Speed = speed;
        animator.CrossFadeInFixedTime(stateName, fade, 0, offset);
    }

    /// <summary>
    /// Sets the parameter before starting the fade and leaves the animator's speed as it was.
    /// </summary>
    public static void PlayLayerAnim(Animator animator, string stateName, float value, int layer, float offset, float fade, string parameter)
    {
        animator.SetFloat(parameter, value);
        animator.CrossFadeInFixedTime(stateName, fade, layer, offset);
    }

    /// <summary>Seconds played in the layer's current state; keeps growing over loops.</summary>
    public static float GetCurAnimTime(Animator animator, int layer)
    {
        // NormalizedTime counts whole loops too: 2.25 on a state 0.8 seconds long gives 1.8
        // seconds.
        var info = animator.GetCurrentAnimatorStateInfo(layer);
        return info.NormalizedTime * info.Length;
    }

    [UnmanagedCallersOnly]
    private static int IsStateExist(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // Argument 1 is the animator, and a null name is read as an empty one. The method
            // returns the number of values pushed for Lua, here the marker and the answer.
            bool exists = IsStateExist(LuaConvert.Self<Animator>(L), LuaConvert.CheckString(L, 2) ?? "", LuaConvert.CheckInt(L, 3));
            L.PushSuccess();
            L.PushBoolean(exists);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetAllAnimLength(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var lengths = GetAllAnimLength(LuaConvert.Self<Animator>(L));
            L.PushSuccess();
            L.NewTable(0, lengths.Count);
            foreach (var (name, length) in lengths)
            {
                // With the number on top, the table sits at -2; SetField pops the number, so the
                // table is on top again for the next clip and at the return.
                L.PushNumber(length);
                L.SetField(-2, name);
            }
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetAnimLength(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // A script gets 0 for an unknown clip, not an error.
            float length = GetAnimLength(LuaConvert.Self<Animator>(L), LuaConvert.CheckString(L, 2) ?? "");
            L.PushSuccess();
            L.PushNumber(length);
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
            // Scripts pass speed, offset, fade in that order; the cross-fade call takes the fade
            // before the offset.
            PlayAnim(LuaConvert.Self<Animator>(L), LuaConvert.CheckString(L, 2) ?? "", LuaConvert.CheckFloat(L, 3), LuaConvert.CheckFloat(L, 4), LuaConvert.CheckFloat(L, 5));
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int PlayLayerAnim(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // The integer layer is argument 4, between the float value and the offset; the
            // parameter name comes last, at 7.
            PlayLayerAnim(LuaConvert.Self<Animator>(L), LuaConvert.CheckString(L, 2) ?? "", LuaConvert.CheckFloat(L, 3), LuaConvert.CheckInt(L, 4),
                LuaConvert.CheckFloat(L, 5), LuaConvert.CheckFloat(L, 6), LuaConvert.CheckString(L, 7) ?? "");
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int SetFloatParam(nint l)
    {
        var L = new LuaState(l);
        try
        {
            // There is no managed overload for this name, so the animator is called directly.
            LuaConvert.Self<Animator>(L).SetFloat(LuaConvert.CheckString(L, 2) ?? "", LuaConvert.CheckFloat(L, 3));
            L.PushSuccess();
            return 1;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int GetCurAnimTime(nint l)
    {
        var L = new LuaState(l);
        try
        {
            float seconds = GetCurAnimTime(LuaConvert.Self<Animator>(L), LuaConvert.CheckInt(L, 2));
            L.PushSuccess();
            L.PushNumber(seconds);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}
