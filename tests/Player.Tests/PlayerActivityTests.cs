/*
 * Posts a sign-in to PlayerActivity and checks the JSON answer that reaches the "SDK" object as a
 * CallLua call, which arrives only while the test keeps running frames.
 */
using System.Text.Json.Nodes;
using Moonhost.Engine;
using Moonhost.Player;

namespace Moonhost.Tests.Player;

public class PlayerActivityTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void CallLua(string text) => Calls.Add(text);
    }

    [Theory]
    [InlineData("{\"name\":\"abcd\"}", true, "desktop-abcd")]
    [InlineData("{\"other\":1}", false, null)]
    [InlineData("not json", false, null)]
    public void A_sign_in_posted_to_the_activity_is_answered_to_the_scripts_bridge(string request, bool ok, string? uid)
    {
        using var context = new EngineContext(new HeadlessBackend());
        var sdk = new SceneObject("SDK").AddComponent<Receiver>();
        using var activity = new PlayerActivity(CallInQueue.For(context));

        activity.runOnUiThread(new JavaRunnable(() => activity.login(request)));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The loop stops at the first answer or after ten seconds; on a timeout the list is empty
        // and Assert.Single below fails.
        while (sdk.Calls.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            context.RunFrame();
        }

        var answer = JsonNode.Parse(Assert.Single(sdk.Calls))!;
        Assert.Equal("login", answer["event"]!.GetValue<string>());
        Assert.Equal(ok, answer["ok"]!.GetValue<bool>());
        // An answer without "uid" reads as null through the null-conditional call, which is what
        // the two refused requests expect.
        Assert.Equal(uid, answer["uid"]?.GetValue<string>());
        if (!ok) Assert.NotNull(answer["error"]);
    }
}
