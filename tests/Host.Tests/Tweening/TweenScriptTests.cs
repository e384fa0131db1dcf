/*
 * Runs Lua scripts against a real engine to check that tween shortcuts work as methods on bound
 * transforms. Each test hands its script text to Start, which boots a script server that serves
 * the text as the GameEntry module. RunFrames then advances engine and script together, and Global
 * and Number read script globals back for the asserts. Start has to come first, because the other
 * helpers use the server it stores in the field.
 */
using System.Collections;
using System.Text;
using Moonhost.Host;
using Moonhost.Host.Tweening;
using Moonhost.Scripting;
using Moonhost.Tests.Host;

namespace Moonhost.Tests.Tweening;

/// <summary>Scripts create shortcut tweens as methods of the bound transform class.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TweenScriptTests : IDisposable
{
    /// <summary>
    /// At 0.01 s a frame, a 0.5 s tween takes about 50 frames and a 0.1 s tween about 10; the frame
    /// counts and ranges below follow from this.
    /// </summary>
    private readonly HostEngine _engine = new(frameTime: 0.01f);
    private LuaSvr? _svr;

    public void Dispose()
    {
        // The server goes down while the engine is still there. It is null if a test failed before
        // Start assigned it.
        _svr?.Destroy();
        _engine.Dispose();
    }

    [Fact]
    public void A_script_moves_an_object_with_DOMove_and_sees_it_arrive()
    {
        Start("""
            function GameInit()
              mover = SceneObject('mover').transform
              mover.position = Vector3(1, 2, 3)
              tween = mover:DOMove(Vector3(4, 6, 8), 0.5)
            end
            function GameUpdate()
              frames = (frames or 0) + 1
              local p = mover.position
              if frames == 25 then halfway_x = p.x end
              if not arrived_at and p.x == 4 and p.y == 6 and p.z == 8 then arrived_at = frames end
            end
            """);

        RunFrames(60);

        Assert.IsAssignableFrom<Tween>(Global("tween"));
        // Frame 25 is about halfway, so x should be near 1 + (4 - 1) * 0.5 = 2.5. One frame moves
        // x by 0.06, so the range tolerates about three frames either way.
        Assert.InRange(Convert.ToDouble(Global("halfway_x")), 2.3, 2.7);
        // The script compares with ==, so this also needs the tween to land exactly on its end
        // value.
        Assert.InRange(Convert.ToInt64(Global("arrived_at")), 48L, 52L);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void The_other_transform_shortcuts_and_their_overloads_are_methods_too()
    {
        Start("""
            function GameInit()
              a = SceneObject('a').transform
              b = SceneObject('b').transform
              a.position = Vector3(1, 2, 3)
              a:DOMoveY(5, 0.1)
              b:DOScale(2, 0.1)
              a:DOScale(Vector3(1, 3, 5), 0.1)
              bad_ok, bad_err = pcall(function() b:DOScale('big', 0.1) end)
            end
            """);

        RunFrames(15);
        // Copies the vectors into globals so that Number can reach their components by a path such
        // as a_position.x.
        _svr!.luaState!.DoString("""
            a_position, a_scale, b_scale = a.position, a.localScale, b.localScale
            """);

        Assert.Equal((1.0, 5.0, 3.0), (Number("a_position.x"), Number("a_position.y"), Number("a_position.z")));
        Assert.Equal((1.0, 3.0, 5.0), (Number("a_scale.x"), Number("a_scale.y"), Number("a_scale.z")));
        Assert.Equal((2.0, 2.0, 2.0), (Number("b_scale.x"), Number("b_scale.y"), Number("b_scale.z")));
        Assert.Equal(false, Global("bad_ok"));
        // A string fits neither the number nor the vector form of DOScale, so the call raises an
        // error that pcall turns into false and a message.
        Assert.Contains(LuaWrap.NoMatchedOverload, (string)Global("bad_err")!);
    }

    [Fact]
    public void Rectangle_transforms_have_the_anchor_shortcuts()
    {
        Start("""
            function GameInit()
              rect = SceneObject('panel'):AddComponent(RectTransform)
              rect.anchoredPosition = Vector2(1, 2)
              rect:DOAnchorPosX(7, 0.1)
              moved = SceneObject('moved'):AddComponent(RectTransform)
              moved:DOAnchorPos3D(Vector3(3, 4, 5), 0.1)
            end
            """);

        RunFrames(15);
        _svr!.luaState!.DoString("anchored, anchored3d = rect.anchoredPosition, moved.anchoredPosition3D");

        Assert.Equal((7.0, 2.0), (Number("anchored.x"), Number("anchored.y")));
        Assert.Equal((3.0, 4.0, 5.0), (Number("anchored3d.x"), Number("anchored3d.y"), Number("anchored3d.z")));
        Assert.Empty(_engine.Errors);
    }

    private void Start(string main)
    {
        _svr = new LuaSvr();
        // Only GameEntry resolves to source; any other module name gets null.
        _svr.luaState!.ChunkLoader = name => name == "GameEntry" ? Encoding.UTF8.GetBytes(main) : null;
        // The start-up routine nests the bind routine; run both to their end.
        var routines = new Stack<IEnumerator>();
        routines.Push(_svr.Init(null, null, LuaSvrFlag.LSF_EXTLIB));
        while (routines.Count > 0)
        {
            IEnumerator top = routines.Peek();
            if (!top.MoveNext())
            {
                routines.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                // The parent stays below on the stack and resumes only when the nested routine has
                // ended and been popped. Other yielded values are simply stepped past.
                routines.Push(nested);
            }
        }
        _svr.Start("GameEntry", "GameInit", "GameDestroy", "GameUpdate", "GameFixedUpdate", "GameLateUpdate");
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The engine frame moves the tweens before the script update, so GameUpdate reads
            // positions from the same frame.
            _engine.Context.RunFrame();
            _svr!.Update();
        }
    }

    private object? Global(string name) => _svr!.luaState!.GetObject(name);

    /// <summary>
    /// Rounding to five places removes small float error, so the tests can compare with exact
    /// tuples.
    /// </summary>
    private double Number(string name) => Math.Round(Convert.ToDouble(Global(name)), 5);
}
