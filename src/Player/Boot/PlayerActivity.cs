using System.Text.Json;
using System.Text.Json.Nodes;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// The activity a game's scripts reach through SDK.CallMainActicity when it runs in the desktop player:
/// the desktop stand-ins of the calls a mobile build's activity offers. Its methods run on the activity's
/// UI thread; answers go back to the scripts as call-ins to "SDK", as they would from the device.
/// </summary>
public sealed class PlayerActivity : DesktopActivity
{
    private readonly CallInQueue _callIns;

    public PlayerActivity(CallInQueue callIns) => _callIns = callIns;

    /// <summary>
    /// Signs in with a local desktop account: {"name": "..."} is answered by SDK.CallLua with
    /// {"event":"login","ok":true,"uid":"desktop-<name>","name":"<name>"}; bad JSON or no name answers
    /// {"event":"login","ok":false,"error":"..."}. Nothing leaves the machine.
    /// </summary>
    public void login(string json)
    {
        var answer = new JsonObject { ["event"] = "login" };
        string? name = null;
        try
        {
            name = JsonNode.Parse(json)?["name"]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            answer["error"] = "the login request is not JSON with a \"name\" text: " + e.Message;
        }
        if (!string.IsNullOrEmpty(name))
        {
            answer["ok"] = true;
            answer["uid"] = "desktop-" + name;
            answer["name"] = name;
        }
        else
        {
            answer["ok"] = false;
            answer["error"] ??= "the login request has no \"name\"";
        }
        _callIns.Send("SDK", "CallLua", answer.ToJsonString());
    }

    /// <summary>A one-line description of this machine, for the scripts' about or bug-report screens.</summary>
    public string deviceInfo(string _) => new JsonObject
    {
        ["platform"] = Application.Platform,
        ["os"] = Environment.OSVersion.VersionString,
        ["cores"] = Environment.ProcessorCount,
    }.ToJsonString();

    /// <summary>The desktop has no system toasts; the text goes to the log.</summary>
    public void showToast(string text) => Log.Info("activity: toast " + text);
}
