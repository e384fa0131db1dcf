using System.Globalization;
using System.Text;

namespace Moonhost.Tests.Player.EndToEnd;

/// <summary>
/// Writes an input script that walks the demo from screen to screen: it waits for each screen by
/// name, clicks at points of the 1280x720 layout (top-left, as screenshots show them) scaled to the
/// window, and presses F12 where a screenshot is wanted, remembering the order of the shots.
/// </summary>
public sealed class ScreenWalk(float scale)
{
    private readonly StringBuilder _script = new("coords top-left\n");
    private readonly List<string> _shots = [];
    private int _frame;

    /// <summary>The names of the screenshots, in the order F12 takes them.</summary>
    public IReadOnlyList<string> Shots => _shots;

    public string Script => _script.ToString();

    /// <summary>Waits for the active object <paramref name="name"/>; the frames after count from its appearance.</summary>
    public ScreenWalk WaitFor(string name)
    {
        _script.Append(CultureInfo.InvariantCulture, $"wait-for \"{name}\"\n");
        _frame = 0;
        return this;
    }

    public ScreenWalk Click(int x, int y, int after = 5)
    {
        _frame += after;
        string At = string.Create(CultureInfo.InvariantCulture, $"{(int)(x * scale)} {(int)(y * scale)}");
        _script.Append(CultureInfo.InvariantCulture, $"{_frame} mouse-move {At}\n{_frame} mouse-down\n{_frame + 1} mouse-up\n");
        _frame += 1;
        return this;
    }

    public ScreenWalk Type(string text, int after = 5)
    {
        _frame += after;
        _script.Append(CultureInfo.InvariantCulture, $"{_frame} text \"{text}\"\n");
        return this;
    }

    public ScreenWalk Key(string key, int after = 5)
    {
        _frame += after;
        _script.Append(CultureInfo.InvariantCulture, $"{_frame} key {key}\n");
        _frame += 1;
        return this;
    }

    /// <summary>A screenshot (F12) <paramref name="after"/> frames on, once titles and panels have come in.</summary>
    public ScreenWalk Shot(string name, int after = 40)
    {
        _shots.Add(name);
        return Key("F12", after);
    }

    /// <summary>Clicks at <paramref name="open"/>, waits for <paramref name="screen"/> and takes its screenshot.</summary>
    public ScreenWalk Open((int X, int Y) open, string screen, string shot, int after = 40) =>
        Click(open.X, open.Y).WaitFor(screen).Shot(shot, after);
}
