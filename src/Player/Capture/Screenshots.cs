using System.Globalization;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>
/// Screenshots: --screenshot FILE at a chosen frame, and F12 into the data folder at any time. The
/// screen is read at the end of the frame, after drawing and before the frame is presented. A
/// headless run draws that one frame in software (drawing every frame so would be slow).
/// </summary>
public sealed class Screenshots : IPlayerFeature
{
    public const int DefaultFrame = 60;

    private readonly string? _file;
    private readonly int _atFrame;
    private int _frame;
    private bool _keyRequested;

    /// <param name="file">Where --screenshot saves, or null.</param>
    /// <param name="atFrame">The 1-based frame at which it is taken.</param>
    public Screenshots(string? file, int atFrame)
    {
        _file = file is null ? null : Path.GetFullPath(file);
        _atFrame = atFrame;
    }

    public static int FrameFor(PlayerOptions options) => options.ScreenshotFrame ?? options.Frames ?? DefaultFrame;

    public void Started(PlayerSession session)
    {
        var context = session.Context;
        bool software = !context.Backend.HasWindow;
        context.AddPhaseHandler(FramePhase.CallIns, () => _frame++);
        context.AddPhaseHandler(FramePhase.Update, () =>
        {
            if (Input.WasKeyPressed(KeyCode.F12))
                _keyRequested = true;
            if (software && _file is not null && _frame == _atFrame)
                DrawInSoftware(context);
        });
        context.AddPhaseHandler(FramePhase.EndOfFrame, () => Capture(session));
    }

    private IRenderDevice? _counting;

    private void DrawInSoftware(EngineContext context)
    {
        var render = RenderSystem.For(context);
        _counting = render.Device;
        render.Device = new HeadlessRenderDevice(context.Backend.Width, context.Backend.Height, rasterize: true);
    }

    private void Capture(PlayerSession session)
    {
        if (_file is not null && _frame == _atFrame)
        {
            Save(_file);
            if (_counting is not null)
                RenderSystem.For(session.Context).Device = _counting;
        }
        if (_keyRequested)
        {
            _keyRequested = false;
            string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            Save(Path.Combine(session.DataFolder, name));
        }
    }

    private static void Save(string path)
    {
        var shot = ScreenCapture.Capture();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, shot.EncodeToPng());
            Log.Info($"moonhost: screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"moonhost: the screenshot could not be saved to '{path}': {e.Message}");
        }
        finally
        {
            EngineObject.DestroyImmediate(shot);
        }
    }
}
