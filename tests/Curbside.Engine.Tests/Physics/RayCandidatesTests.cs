/*
 * Checks that ray candidates kept between casts give the same hits as candidates gathered anew.
 * Yard builds a scene with a static box, a box with a body, a cylinder and the ground, and Origins
 * aims one downward ray at each. A test calls Refresh to gather, changes the scene or leaves it
 * alone, and casts again through the same RayCandidates. AssertSameHits then compares the result
 * with a fresh gather from the physics world.
 */
using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Physics;

// Kept candidates cast from poses they hold themselves (static boxes) or read per cast (everything
// else); either way they must hit what a fresh gather hits, to the bit.
public class RayCandidatesTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// Block is turned so that its hit depends on rotation as well as position. Crate alone gets a
    /// mass and so a body. The two steps run before any test gathers candidates.
    /// </summary>
    private static (PhysicsScene Scene, SceneObject Block, SceneObject Crate, SceneObject Drum) Yard()
    {
        var scene = new PhysicsScene();
        scene.Add(PhysicsScene.Ground());
        var block = scene.Add(PhysicsScene.Box("Block", new Vector3(-1.2f, 0.3f, 0), new Vector3(1, 0.6f, 1)));
        block.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);
        var crate = scene.Add(PhysicsScene.Box("Crate", new Vector3(1.2f, 0.5f, 0), new Vector3(1, 1, 1), mass: 500f));
        var drum = scene.Add(new SceneObject("Drum") { LocalPosition = new Vector3(0, 0.45f, 1.3f) });
        drum.Add(new CylinderCollider { Radius = 0.4f, Height = 0.9f });
        scene.Start();
        scene.Steps(2);
        return (scene, block, crate, drum);
    }

    /// <summary>
    /// The rays stand over Block, Crate, Drum and bare ground, in that order, and the tests rely on
    /// these indices.
    /// </summary>
    private static Vector3[] Origins(float height) =>
        [new(-1.2f, height, 0.1f), new(1.2f, height, -0.2f), new(0.05f, height, 1.3f), new(0, height, -2f)];

    /// <summary>
    /// The three arrays are indexed by ray. A hit value is an index into candidates.Entries, or
    /// negative for a miss.
    /// </summary>
    private static (float[] Distance, Vector3[] Normal, int[] Hit) Cast(RayCandidates candidates, Vector3[] origins)
    {
        var result = (new float[origins.Length], new Vector3[origins.Length], new int[origins.Length]);
        candidates.Cast(origins, Down, 5f, result.Item1, result.Item2, result.Item3);
        return result;
    }

    private static (float[] Distance, Vector3[] Normal, int[] Hit) Fresh(PhysicsWorld physics, Vector3[] origins, out List<ColliderEntry> entries)
    {
        entries = [];
        // These bounds equal the tests' Refresh bounds of (-3, -1, -3) to (3, 3, 3) widened by
        // their margin of 1 on each side.
        physics.GatherRayCandidates(new Vector3(-4, -2, -4), new Vector3(4, 4, 4), default, entries);
        var result = (new float[origins.Length], new Vector3[origins.Length], new int[origins.Length]);
        PhysicsWorld.RaycastAmong(entries, origins, Down, 5f, result.Item1, result.Item2, result.Item3);
        return result;
    }

    private static void AssertSameHits(RayCandidates kept, Vector3[] origins, PhysicsWorld physics)
    {
        var (distance, normal, hit) = Cast(kept, origins);
        var (freshDistance, freshNormal, freshHit) = Fresh(physics, origins, out var entries);
        for (var r = 0; r < origins.Length; r++)
        {
            Assert.Equal(freshHit[r] >= 0, hit[r] >= 0);
            if (hit[r] < 0)
                continue;
            // The two hit indices point into different lists, so the colliders themselves are
            // compared and not the indices.
            Assert.Same(entries[freshHit[r]].Collider, kept.Entries[hit[r]].Collider);
            // Compared with == and no tolerance, since a kept pose must not drift from a fresh one
            // even slightly.
            Assert.True(freshDistance[r] == distance[r], $"ray {r}: {distance[r]} against {freshDistance[r]}");
            Assert.True(freshNormal[r] == normal[r], $"ray {r}: {normal[r]} against {freshNormal[r]}");
        }
    }

    [Fact]
    public void Cast_HitsWhatAFreshGatherHits_OnStaticBoxesBodiesAndOtherShapes()
    {
        var (scene, _, _, _) = Yard();
        var kept = new RayCandidates(margin: 1f, keepFor: 100);
        kept.Refresh(scene.Runtime.Physics, new Vector3(-3, -1, -3), new Vector3(3, 3, 3), default);

        var origins = Origins(3f);
        AssertSameHits(kept, origins, scene.Runtime.Physics);
        var (_, _, hit) = Cast(kept, origins);
        Assert.Equal(["Block", "Crate", "Drum", "Ground"], hit.Select(h => kept.Entries[h].Collider.SceneObject.Name));
        // OnABody takes an entry index, so each ray's hit is passed straight to it; only Crate has
        // a body.
        Assert.Equal([false, true, false, false], hit.Select(kept.OnABody));
    }

    [Theory]
    [InlineData("Block")]
    [InlineData("Crate")]
    [InlineData("Drum")]
    public void Cast_FollowsAColliderThatCodeMoved_WithoutGatheringAgain(string moved)
    {
        var (scene, block, crate, drum) = Yard();
        var physics = scene.Runtime.Physics;
        var kept = new RayCandidates(margin: 1f, keepFor: 100);
        var min = new Vector3(-3, -1, -3);
        var max = new Vector3(3, 3, 3);
        kept.Refresh(physics, min, max, default);
        var target = moved switch { "Block" => block, "Crate" => crate, _ => drum };

        // The shift is small enough to leave the object under its own ray, but raises its top by
        // 0.25, so a stale pose would give a distance that is 0.25 too long.
        target.Position += new Vector3(0.1f, 0.25f, 0f);
        scene.Steps(1);
        // The same bounds are passed again, well within the keepFor of 100, so the kept candidates
        // have to pick up the new pose themselves.
        kept.Refresh(physics, min, max, default);

        AssertSameHits(kept, Origins(3f), physics);
    }

    [Fact]
    public void Cast_SkipsAColliderSwitchedOff_BeforeTheWorldCaughtUp()
    {
        var (scene, block, _, _) = Yard();
        var physics = scene.Runtime.Physics;
        var kept = new RayCandidates(margin: 1f, keepFor: 100);
        var min = new Vector3(-3, -1, -3);
        var max = new Vector3(3, 3, 3);
        kept.Refresh(physics, min, max, default);

        // No step runs between the switch-off and the cast, so the candidates must notice the
        // inactive collider without the world's help.
        block.SetActive(false);
        kept.Refresh(physics, min, max, default);
        var (_, _, hit) = Cast(kept, Origins(3f));

        // Ray 0 stands over Block; with Block skipped it carries on down to the ground.
        Assert.Equal("Ground", kept.Entries[hit[0]].Collider.SceneObject.Name);
    }
}
