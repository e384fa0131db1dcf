using Moonhost.Engine;
using Moonhost.Host.Events;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The bridge between the scripts and the activity side. Calls out go to the activity's Java methods by
/// name (posted to its UI thread, or at once for the one call with a result); call-ins addressed to the
/// scene object "SDK" reach the scripts as ET_SDK events.
/// </summary>
[CustomLuaClass]
public sealed class SDK : Behaviour
{
    private static SDK? __instance;

    /// <summary>The bridge component, created with its own surviving scene object "SDK" on first use.</summary>
    public static SDK Instance
    {
        get
        {
            if (__instance is { IsAlive: true } live)
                return live;
            var holder = new SceneObject("SDK");
            SurviveSceneLoads(holder);
            __instance = holder.AddComponent<SDK>();
            return __instance;
        }
    }

    protected override void Start() => Log.Info("SDK----Start-----" + SceneObject.Name);

    public static void CallMainActicity(string method, string text)
    {
        Log.Info(string.Format("CallMainActicity {0}:{1}", method, text));
        var activity = CurrentActivity();
        Post(activity, () => activity.Call(method, text));
    }

    public static void CallMainActicity(string method)
    {
        Log.Info(string.Format("CallMainActicity {0}", method));
        var activity = CurrentActivity();
        Post(activity, () => activity.Call(method));
    }

    public static string? CallMainActicityWithReturn(string method, string text)
    {
        Log.Info(string.Format("CallMainActicityWithReturn {0}:{1}", method, text));
        string? result = CurrentActivity().Call<string?>(method, text);
        Log.Info(string.Format("CallMainActicityWithReturn result:{0}", result));
        return result;
    }

    public static void CallJavaStaticFunc(string className, string method, string text)
    {
        Log.Info(string.Format("CallJavaStaticFunc {0} {1}:{2}", className, method, text));
        FindClass(className).CallStatic(method, text);
    }

    public static void CallJavaFunc(string className, string field, string method, string text)
    {
        Log.Info(string.Format("CallJavaFunc {0} {1} {2}:{3}", className, field, method, text));
        var target = FindClass(className).GetStatic(field)
            ?? throw new JavaException($"The static field \"{className}.{field}\" holds no object; it must hold an activity.");
        Post(target, () => target.Call(method, text));
    }

    public void CallLua(string text) => GameEventMgr.RaiseCallIn("CallLua", text);

    public void CatchError(string text) => GameEventMgr.RaiseCallIn("CatchError", text);

    // The target is fetched on the calling thread; the Java method itself runs later on the UI thread, where a
    // failure surfaces instead of in the script.
    private static void Post(JavaObject target, Action call) => target.Call("runOnUiThread", new JavaRunnable(call));

    private static JavaObject CurrentActivity() =>
        FindClass(JavaBridge.PlayerClassName).GetStatic("currentActivity")
        ?? throw new JavaException("There is no current activity to call.");

    private static JavaClass FindClass(string className) =>
        JavaBridge.FindClass(className)
        ?? throw new JavaException($"There is no Java class \"{className}\"; register it with JavaBridge.RegisterClass.");
}
