using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// Scrolls two background pieces to the left without end: <see cref="bg2"/> sits to the right of
/// <see cref="bg1"/>, and when it reaches the first piece's start both jump back by one piece distance.
/// </summary>
public sealed class UIAnimScrollBg : Behaviour
{
    public RectTransform? bg1;
    public RectTransform? bg2;
    /// <summary>Fraction of the screen width scrolled per second.</summary>
    public float speed = 0.5f;
    internal float move_delta;
    internal float bg1PosX;
    internal float bg2PosX;

    protected override void Start()
    {
        if (bg1 == null || bg2 == null)
            return;
        bg1PosX = bg1.AnchoredPosition.X;
        bg2PosX = bg2.AnchoredPosition.X;
    }

    protected override void Update()
    {
        if (bg1 == null || bg2 == null)
            return;
        move_delta = -(speed * Time.DeltaTime * Screen.Width);
        Shift(move_delta);
        if (bg2.AnchoredPosition.X < bg1PosX)
            Shift(bg2PosX - bg1PosX);
    }

    private void Shift(float dx)
    {
        bg1!.AnchoredPosition += new Vector2(dx, 0f);
        bg2!.AnchoredPosition += new Vector2(dx, 0f);
    }
}
