/*
 * Checks Transform placement, rotation and parenting, together with the Euler angle conversions in
 * MathUtil, which work in degrees. Tests that build scene objects open an EngineFixture first;
 * those that only call MathUtil need none. Inexact vectors are compared through Near, and
 * quaternions by the absolute value of their dot product, since q and −q stand for the same
 * rotation. The parenting tests set values on a small hierarchy and read back the local and world
 * results.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.Engine.Scene;

namespace Moonhost.Tests.Engine.Transforms;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three components
    /// rather than each one separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw: forward turns to +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch: forward turns down
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForward(float x, float y, float z, float fx, float fy, float fz)
    {
        using var engine = new EngineFixture();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, 45)]
    [InlineData(350, 359.5f, 0.5f)]
    [InlineData(80, 10, 170)]
    public void EulerReadBackIsInRangeAndRebuildsTheSameRotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        var back = MathUtil.ToEuler(q);
        // Angles come back wrapped, so an input of −30 cannot be returned as it went in.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.99999f));
        var q2 = MathUtil.FromEuler(back);
        // Rotations are compared instead of angles because different triples can describe one
        // rotation. A dot product of 0.99999 allows a turn of 2 · acos(0.99999), about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{back} does not rebuild {x},{y},{z}");
    }

    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // System.Numerics applies the right-hand factor of a quaternion product first, so this
        // turns about z, then x, then y. Reordering the factors would give another rotation.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        // The axis angles above are in radians, so they are converted before FromEuler reads them.
        var fromEuler = MathUtil.FromEuler(new Vector3(0.3f, 0.5f, 0.2f) * MathUtil.Rad2Deg);
        Assert.True(MathF.Abs(Quaternion.Dot(composed, fromEuler)) > 0.99999f);
    }

    [Fact]
    public void GimbalLockReadBackStillRebuildsTheRotation()
    {
        var q = MathUtil.FromEuler(new Vector3(90, 30, 40));
        var back = MathUtil.ToEuler(q);
        // At a pitch of 90 degrees yaw and roll turn about the same line, so 30 and 40 cannot be
        // told apart afterwards. Only the pitch and the rebuilt rotation are checked, with a bound
        // that allows about 1.6 degrees.
        Assert.Equal(90f, back.X, 3);
        Assert.True(MathF.Abs(Quaternion.Dot(q, MathUtil.FromEuler(back))) > 0.9999f);
    }

    [Fact]
    public void LocalEulerAnglesReadBackWhatWasSetNormalised()
    {
        using var engine = new EngineFixture();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(-90, 370, 0);
        // The comparison is exact: −90 + 360 = 270 and 370 − 360 = 10, even though a pitch of 270
        // is itself a gimbal lock position.
        Assert.Equal(new Vector3(270, 10, 0), t.LocalEulerAngles);
    }

    [Fact]
    public void WorldPlacementComposesThroughParents()
    {
        using var engine = new EngineFixture();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale applies first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2),
        // the yaw of 90 turns it to (2, 0, 0), and the parent's position adds 10.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        // A direction is only rotated, while a vector is also scaled, hence length 1 here and 2 in
        // the next check. Neither picks up the parent's offset of 10.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformVector(new Vector3(2, 0, 0)));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        // Transforming the zero vector leaves just the matrix's translation, which is the child's
        // world position.
        Near(new Vector3(12, 0, 0), Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));
        Near(Vector3.Zero, Vector3.Transform(new Vector3(12, 0, 0), child.WorldToLocalMatrix));
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrLocalValues()
    {
        using var engine = new EngineFixture();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 5, 5);
        parent.LocalScale = new Vector3(2, 2, 2);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, keepWorld: true);
        Near(new Vector3(1, 2, 3), a.Position);
        // To stay in place under the parent, the local position becomes ((1, 2, 3) − (5, 5, 5)) /
        // 2 and the local scale 1 / 2.
        Near(new Vector3(-2, -1.5f, -1), a.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.LocalScale);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(1, 0, 0);
        b.SetParent(parent, keepWorld: false);
        Near(new Vector3(1, 0, 0), b.LocalPosition);
        // The local value is kept, so the parent now places it: 5 + 2 · 1 = 7 on x.
        Near(new Vector3(7, 5, 5), b.Position);

        // Relies on keepWorld defaulting to true; keeping local values would put b back at (1, 0,
        // 0).
        b.SetParent(null);
        Near(new Vector3(7, 5, 5), b.Position);
        Assert.Null(b.Parent);
    }

    [Fact]
    public void MovingAParentMovesChildrenAndMarksThemChanged()
    {
        using var engine = new EngineFixture();
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        // Reads the world position before the parent moves, so that a value remembered from this
        // read would show up as stale below.
        _ = child.Position;
        child.HasChanged = false;
        parent.Position = new Vector3(0, 3, 0);
        // Checked before the child's position is read again, so the move itself must have set the
        // flag.
        Assert.True(child.HasChanged);
        Near(new Vector3(1, 3, 0), child.Position);
    }

    [Fact]
    public void CannotParentToOwnDescendant()
    {
        using var engine = new EngineFixture();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // Either call would close a loop in the hierarchy, and a walk up the parents would then
        // never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void LookAtAndWritableAxes()
    {
        using var engine = new EngineFixture();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(10, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.Up = Vector3.UnitX;
        Near(Vector3.UnitX, t.Up);
        t.Right = -Vector3.UnitZ;
        Near(-Vector3.UnitZ, t.Right);
        // Only the direction counts: a vector of length 5 reads back as a unit vector, with up
        // along +y.
        t.Forward = new Vector3(0, 0, -5);
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void ZeroScaleMapsInverseToZeroInsteadOfNaN()
    {
        using var engine = new EngineFixture();
        var t = new SceneObject("t").Transform;
        t.LocalScale = new Vector3(0, 1, 1);
        // On x this would divide 4 by a scale of 0. The rule is that a flattened axis maps to 0,
        // while the other axes are converted as usual.
        var p = t.InverseTransformPoint(new Vector3(4, 5, 6));
        Assert.Equal(new Vector3(0, 5, 6), p);
    }
}
