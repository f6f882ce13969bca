using System.Numerics;
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>How the course's static pieces are drawn: every box kept, the thin ones left out far off.</summary>
public class CourseDrawTests
{
    [Fact]
    public void The_longest_course_draws_every_box_but_its_hidden_faces_and_leaves_only_far_kerbs_and_rails_out_at_low()
    {
        var layout = LevelLoader.Load(9).Layout!;
        using var f = new GameFixture().OpenLevel(9);
        f.Host.Step(10);
        var course = GameObject.Find("Course")!.GetComponentsInChildren<MeshRenderer>();
        var opaque = SceneDrawList.Collect(f.Engine).Opaque.ToArray();
        var drawn = opaque.Select(i => i.Renderer).ToHashSet();
        // The sea under everything goes after the course and the islands, which then hide it from the shader.
        Assert.Equal("WaterSurface", opaque[^1].Renderer.gameObject.name);

        // Faces no camera sees are left out of the drawn meshes only: every collider stays the whole box.
        var colliders = GameObject.Find("Course")!.GetComponentsInChildren<BoxCollider>();
        Assert.Equal(layout.Boxes.Select(b => b.Collider), colliders.Select(c => (c.transform.position, c.size)));
        var hidden = HiddenBoxFaces.Find(layout.Boxes, layout.Water.SurfaceHeight);
        Assert.Contains(hidden, mask => mask != 0);
        foreach (var kind in Enum.GetValues<SurfaceKind>())
        {
            var pieces = course.Where(r => r.gameObject.name.StartsWith(kind + " mesh ", StringComparison.Ordinal)).ToList();
            int faces = Enumerable.Range(0, layout.Boxes.Count).Where(i => layout.Boxes[i].Kind == kind)
                .Sum(i => 6 - BitOperations.PopCount((uint)hidden[i]));
            Assert.Equal(2 * faces, pieces.Sum(r => r.mesh!.triangleCount));
            bool thin = kind is SurfaceKind.Kerb or SurfaceKind.Rail;
            if (thin)
            {
                Assert.Contains(pieces, drawn.Contains);              // the near ones
                Assert.Contains(pieces, r => !drawn.Contains(r));     // not the far end of the course
            }
            else Assert.All(pieces, r => Assert.Contains(r, drawn)); // the road ahead reaches the far plane
        }

        // The straight from the start line runs along x = 0: the kerbs on its left and right share one draw.
        var startKerbs = layout.Boxes.Where(b => b.Kind == SurfaceKind.Kerb && b.Center.Z is > 0 and < 100)
            .GroupBy(b => MathF.Sign(b.Center.X)).ToList();
        Assert.Equal(2, startKerbs.Count);
        var holders = startKerbs.Select(side => course.Single(r => r.gameObject.name.StartsWith("Kerb mesh ", StringComparison.Ordinal)
            && r.mesh!.bounds.Contains(side.First().Center))).ToList();
        Assert.Same(holders[0], holders[1]);
    }

    const int Bottom = 1 << 2, Top = 1 << 3, Back = 1 << 4, Front = 1 << 5;

    [Fact]
    public void Faces_inside_or_flat_on_other_boxes_or_under_the_sea_are_left_out_and_nothing_else()
    {
        // Two deck pieces running on into each other with a kerb on the first, a pillar under it buried
        // in the deck and standing in the sea, and a deck piece past a gap.
        var flat = Quaternion.Identity;
        CourseBox[] boxes =
        [
            new(SurfaceKind.Deck, new(0, 9.5f, 10), new(10, 1, 20.1f), flat),
            new(SurfaceKind.Deck, new(0, 9.5f, 30), new(10, 1, 20.1f), flat),
            new(SurfaceKind.Kerb, new(4.5f, 10.1f, 10), new(1, 0.2f, 20.1f), flat, WallAbove: 1),
            new(SurfaceKind.Pillar, new(0, 3.75f, 10), new(2, 11.5f, 2), flat),
            new(SurfaceKind.Deck, new(0, 9.5f, 60), new(10, 1, 20), flat),
        ];
        var hidden = HiddenBoxFaces.Find(boxes, 0);
        Assert.Equal(
        [
            Front,          // runs on into the next piece; underside, sides and start stay, seen falling or from aside
            Back,           // runs back into the first; its front end faces the gap
            Bottom,         // on the deck; its outer side stands flush over the deck's and is seen
            Top | Bottom,   // buried in the deck, and under the sea
            0,              // alone past the gap
        ], hidden);

        // A turned kerb that pokes past the deck keeps its underside.
        var turned = boxes[2] with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f) };
        Assert.Equal(0, HiddenBoxFaces.Find([boxes[0], turned], 0)[1] & Bottom);
    }
}
