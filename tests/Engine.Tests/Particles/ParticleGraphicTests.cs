/*
 * Checks the mesh that a particle system on a UI canvas produces. A burst of eight motionless
 * particles is drawn for one frame and compared, quad by quad, with the particles the system
 * reports. More frames then run until they have died, and the mesh must be empty.
 */
using System.Numerics;
using Moonhost.Engine;
using Moonhost.Tests.UI.Graphics;

namespace Moonhost.Tests.Particles;

[Collection(EngineRandomCollection.Name)]
public class ParticleGraphicTests
{
    [Fact]
    public void A_ui_particle_graphic_draws_its_particles_in_the_canvas_and_clears_when_they_are_gone()
    {
        EngineRandom.Seed(5);
        using var scene = new UiScene();
        var graphic = scene.Add<ParticleGraphic>("sparks", new Vector2(400, 300), Vector2.Zero);
        var system = graphic.SceneObject.AddComponent<ParticleSystem>();
        // Stopped and emptied before it is configured, so that Play starts a cycle with these
        // settings alone.
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.Main.Looping = false;
        system.Main.Duration = 0.05f;
        system.Main.StartLifetime = new MinMaxCurve(0.1f);
        system.Main.StartSpeed = new MinMaxCurve(0f);
        system.Main.StartSize = new MinMaxCurve(10f);
        system.Main.StartRotation = new MinMaxCurve(90f);
        system.Main.StartColor = new MinMaxGradient(Color.Red);
        system.Shape.ShapeType = ParticleShapeType.Box;
        // The box has extent in x only, so particle centres differ in x and stay at y = 0.
        system.Shape.BoxSize = new Vector3(100, 0, 0);
        system.Emission.RateOverTime = new MinMaxCurve(0f);
        system.Emission.Bursts.Add(new ParticleBurst(0f, 8));
        graphic.Color = new Color(1, 1, 1, 0.5f);
        system.Play();

        scene.Frame();

        var mesh = graphic.Mesh;
        Assert.Equal(8 * 4, mesh.VertexCount);
        var v = mesh.Vertices;
        var live = new Particle[8];
        // Read after the frame that built the mesh, so particle i matches the four vertices from i
        // * 4.
        system.GetParticles(live);
        for (int i = 0; i < 8; i++)
        {
            // Turned a quarter turn anticlockwise, the top-left corner (−5, 5) comes to (−5, −5) around the particle's (x, 0).
            Assert.Equal(live[i].Position.X - 5f, v[i * 4].Position.X, 3);
            Assert.Equal(-5f, v[i * 4].Position.Y, 3);
            // Particle red times the graphic's half-transparent white: 0.5 × 255 = 127.5, stored
            // as 128.
            Assert.Equal(new Color32(255, 0, 0, 128), v[i * 4].Color);
        }
        Assert.NotEmpty(scene.Device.LastFrame);

        for (int i = 0; i < 12; i++) scene.Frame();
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(0, graphic.Mesh.VertexCount);
    }
}
