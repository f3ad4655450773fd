/*
 * Compares the world raycast with a plain loop over the colliders, which serves as the reference
 * answer. One seeded generator places 120 turned and scaled boxes and capsules and then draws
 * 10,000 rays, so a failure repeats exactly. Adding or reordering a draw changes everything drawn
 * after it.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Physics;

public sealed class RaycastPropertyTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Ten_thousand_random_rays_agree_with_testing_every_collider()
    {
        var random = new Random(20261222);
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        Vector3 NextVector(float min, float max) => new(Next(min, max), Next(min, max), Next(min, max));

        var colliders = new List<Collider>();
        for (var i = 0; i < 120; i++)
        {
            var go = new GameObject("c" + i) { Layer = random.Next(2) == 0 ? Layers.Map : Layers.Scene };
            go.Transform.Position = NextVector(-30, 30);
            go.Transform.LocalEulerAngles = NextVector(0, 360);
            go.Transform.LocalScale = NextVector(0.5f, 3);
            if (i % 2 == 0)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = NextVector(0.2f, 4);
                box.Center = NextVector(-1, 1);
                colliders.Add(box);
            }
            else
            {
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = Next(0.1f, 1.5f);
                // Heights below twice the radius are drawn too, so capsules without a straight
                // middle part are covered.
                capsule.Height = Next(0, 6);
                // Draws 0, 1 or 2, one for each axis.
                capsule.Direction = random.Next(3);
                colliders.Add(capsule);
            }
        }
        var masks = new[] { Layers.AllMask, Layers.GetMask("Map"), Layers.GetMask("Scene") };

        for (var i = 0; i < 10_000; i++)
        {
            var origin = NextVector(-40, 40);
            // The small offset keeps a drawn zero vector from normalising to NaN.
            var direction = Vector3.Normalize(NextVector(-1, 1) + new Vector3(1e-3f));
            var maxDistance = Next(1, 100);
            var mask = masks[i % masks.Length];

            var expected = default(RaycastHit);
            var found = false;
            foreach (var collider in colliders)
            {
                // The collider's own raycast takes no mask, so the reference has to filter by
                // layer bit itself.
                if ((mask & (1 << collider.Layer)) == 0) continue;
                if (!collider.Raycast(new Ray(origin, direction), out var hit, maxDistance)) continue;
                // Keeps the nearest hit; the first hit is taken whatever its distance, since the
                // default distance of 0 would otherwise win.
                if (!found || hit.Distance < expected.Distance) expected = hit;
                found = true;
            }

            Assert.Equal(found, Keel.Engine.Physics.Raycast(origin, direction, out var actual, maxDistance, mask));
            // For a miss, agreeing that nothing was hit is the whole check.
            if (!found) continue;
            Assert.Equal(expected.Distance, actual.Distance, 4);
            Assert.Same(expected.Collider, actual.Collider);
            // The hit lies on the surface of its shape.
            Assert.True(Vector3.Distance(actual.Collider!.ClosestPoint(actual.Point + actual.Normal * 1e-3f), actual.Point) < 5e-3f);
        }
    }
}
