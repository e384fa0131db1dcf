namespace Moonhost.Engine;

public sealed partial class RenderSystem
{
    // Graphics marked for a rebuild since the last render ended, each once. Every mark also records a
    // structure change, so a canvas whose structure grew by exactly the marks made since it last drew
    // knows that only these meshes (and placements) changed and can patch them where they lie.
    readonly GraphicList _markedSinceRender = new();

    /// <summary>Marks for a rebuild made since the last render ended, counted each time (not each graphic).</summary>
    internal int MarksSinceRender { get; private set; }

    /// <summary>Graphic meshes rebuilt since the last render ended (in the canvas update or while drawing).</summary>
    internal int RebuildsSinceRender { get; private set; }

    /// <summary>Renders finished in this context.</summary>
    internal int RendersDone { get; private set; }

    /// <summary>The graphics marked since the last render ended, each once.</summary>
    internal GraphicList MarkedSinceRender => _markedSinceRender;

    void NoteMark(Graphic graphic)
    {
        MarksSinceRender++;
        if (graphic.MarkedInRender == RendersDone)
            return;
        graphic.MarkedInRender = RendersDone;
        _markedSinceRender.Add(graphic);
    }

    internal void NoteRebuild() => RebuildsSinceRender++;

    // A graphic's stamp names the render it was listed for, so forgetting the marks touches no graphic.
    void ForgetMarks()
    {
        _markedSinceRender.Clear();
        MarksSinceRender = 0;
        RebuildsSinceRender = 0;
        RendersDone++;
    }
}
