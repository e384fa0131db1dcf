using System.Numerics;
using Moonhost.Engine;

namespace Moonhost.Tests.Engine.Physics;

using Physics = Moonhost.Engine.Physics;

/// <summary>
/// The tree's answers against the plain answer of asking every collider, over a seeded jumble of turned
/// boxes, spheres and capsules, some of them moved, disabled or on other layers between queries: a
/// collider the tree failed to re-place, or kept after it left, shows up as a disagreement.
/// </summary>
public sealed class PhysicsTreeAgreementTests : IDisposable
{
    private readonly EngineContext _context = new(new HeadlessBackend(64, 64));

    public void Dispose() => _context.Dispose();

    [Fact]
    public void NearestHitsAndHitListsMatchAskingEveryCollider()
    {
        var random = new Random(11);
        Vector3 Anywhere() => new(random.NextSingle() * 40 - 20, random.NextSingle() * 10, random.NextSingle() * 40 - 20);
        var colliders = new List<Collider>();
        for (int i = 0; i < 150; i++)
        {
            var o = new SceneObject("c" + i) { Layer = i % 3 };
            o.Transform.Position = Anywhere();
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() * 6, random.NextSingle() * 6);
            colliders.Add((i % 3) switch
            {
                0 => o.AddComponent<BoxCollider>(),
                1 => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            });
        }

        var hits = new RaycastHit[200];
        for (int round = 0; round < 4; round++)
        {
            // Change the scene between rounds: moves, a disabled collider, a layer change.
            for (int i = 0; i < 20; i++) colliders[random.Next(colliders.Count)].Transform.Position = Anywhere();
            colliders[random.Next(colliders.Count)].Enabled = round % 2 == 1;
            colliders[random.Next(colliders.Count)].SceneObject.Layer = round;
            int mask = round == 3 ? 1 << 1 : Physics.AllLayers;

            for (int r = 0; r < 100; r++)
            {
                var origin = Anywhere();
                var direction = Anywhere() - origin;
                float nearest = float.PositiveInfinity;
                var expected = new List<(Collider, float)>();
                foreach (var c in colliders)
                {
                    if (!c.IsActiveAndEnabled || (mask & (1 << c.SceneObject.Layer)) == 0) continue;
                    if (!c.Raycast(origin, direction, out var one, 100)) continue;
                    nearest = MathF.Min(nearest, one.Distance);
                    expected.Add((c, one.Distance));
                }

                bool hit = Physics.Raycast(origin, direction, out var info, 100, mask);
                Assert.Equal(nearest < float.PositiveInfinity, hit);
                if (hit) Assert.Equal(nearest, info.Distance, 1e-4f);

                int count = Physics.RaycastNonAlloc(origin, direction, hits, 100, mask);
                Assert.Equal(expected.OrderBy(e => e.Item2).Select(e => e.Item1), hits[..count].Select(h => h.Collider));
            }
        }
    }
}
