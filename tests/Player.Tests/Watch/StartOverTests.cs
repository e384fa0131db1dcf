using System.Text;
using Moonhost.Engine;
using Moonhost.Host;
using Moonhost.Player;
using Moonhost.Tests.Player.EndToEnd;

namespace Moonhost.Tests.Player.Watch;

/// <summary>These runs boot the demo in this process, so they share the host's process-wide state and run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGameCollection
{
    public const string Name = "In-process game runs";
}

[Collection(InProcessGameCollection.Name)]
public class StartOverTests
{
    public enum Restart { StartOver, ScriptsOnly }

    [Theory]
    [InlineData(Restart.StartOver)]
    [InlineData(Restart.ScriptsOnly)]
    public void The_scene_after_a_restart_equals_the_scene_of_a_fresh_start(Restart how)
    {
        using var demo = new DemoCopy();
        var options = PlayerOptions.Parse(["--headless", "--data", demo.Data, demo.Source]);
        using var session = new PlayerSession(options, GameLocation.Resolve(demo.Source, null));
        session.Start();
        int frames = StepUntilLoginShows(session) + 30;
        Steps(session, frames - session.FrameCount);
        // The scripts-only restart keeps what the host made (the entry, the tween ticker) where it was, while
        // the game's own objects come anew after it, so that comparison leaves the order of roots aside.
        bool anyRootOrder = how == Restart.ScriptsOnly;
        string fresh = Tree(session.Context, anyRootOrder);
        var scriptsBefore = GameEntry.Instance!.LuaEntry;
        var faults = new List<string>();
        Log.MessageLogged += (text, _, kind) =>
        {
            if (kind is LogKind.Warning or LogKind.Error or LogKind.Exception)
                faults.Add(text);
        };

        if (how == Restart.StartOver)
            session.StartOver();
        else
            GameEntry.Instance!.need_restart = true;
        Steps(session, frames);

        Assert.NotSame(scriptsBefore, GameEntry.Instance!.LuaEntry);
        Assert.Empty(faults);
        Assert.Equal(1, CountLines(fresh, "Login "));
        Assert.Equal(fresh, Tree(session.Context, anyRootOrder));
        AssertLoginAnswersAClick(session);
    }

    /// <summary>The new scripts hold the screen now shown, not the one the old state destroyed.</summary>
    private static void AssertLoginAnswersAClick(PlayerSession session)
    {
        var lines = new List<string>();
        Log.MessageLogged += (text, _, _) => lines.Add(text);
        SceneObject.Find("Login/Card/LoginButton")!.GetComponent<Button>()!.OnSubmit();
        Steps(session, 2);
        Assert.Contains(lines, line => line.StartsWith("demo: login rejected", StringComparison.Ordinal));
    }

    private static void Steps(PlayerSession session, int count)
    {
        for (int i = 0; i < count; i++)
            session.Step();
    }

    private static int StepUntilLoginShows(PlayerSession session)
    {
        while (session.FrameCount < 600)
        {
            session.Step();
            if (SceneObject.Find("Login") is not null)
                return session.FrameCount;
        }
        Assert.Fail("The demo's login screen did not show within 600 frames.");
        return 0;
    }

    private static int CountLines(string tree, string start) =>
        tree.Split('\n').Count(line => line.TrimStart().StartsWith(start, StringComparison.Ordinal));

    /// <summary>Every object with its activation and component types, in hierarchy order (roots sorted when asked).</summary>
    private static string Tree(EngineContext context, bool sortRoots)
    {
        var subtrees = context.Roots.Select(root =>
        {
            var text = new StringBuilder();
            Append(text, root, 0);
            return text.ToString();
        }).ToList();
        if (sortRoots)
            subtrees.Sort(StringComparer.Ordinal);
        return string.Concat(subtrees);
    }

    private static void Append(StringBuilder text, Transform t, int depth)
    {
        var o = t.SceneObject;
        text.Append(' ', depth * 2).Append(o.Name).Append(o.ActiveSelf ? " on" : " off").Append(" [");
        text.AppendJoin(",", o.GetComponents<Component>().Select(c => c.GetType().Name)).Append("]\n");
        for (int i = 0; i < t.ChildCount; i++)
            Append(text, t.GetChild(i), depth + 1);
    }
}
