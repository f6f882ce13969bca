using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>How the course's static pieces are drawn: every box kept, the thin ones left out far off.</summary>
public class CourseDrawTests
{
    [Fact]
    public void The_longest_course_keeps_every_box_and_leaves_only_far_kerbs_and_rails_out_at_low()
    {
        var layout = LevelLoader.Load(9).Layout!;
        using var f = new GameFixture().OpenLevel(9);
        f.Host.Step(10);
        var course = GameObject.Find("Course")!.GetComponentsInChildren<MeshRenderer>();
        var opaque = SceneDrawList.Collect(f.Engine).Opaque.ToArray();
        var drawn = opaque.Select(i => i.Renderer).ToHashSet();
        // The sea under everything goes after the course and the islands, which then hide it from the shader.
        Assert.Equal("WaterSurface", opaque[^1].Renderer.gameObject.name);

        foreach (var kind in Enum.GetValues<SurfaceKind>())
        {
            var pieces = course.Where(r => r.gameObject.name.StartsWith(kind + " mesh ", StringComparison.Ordinal)).ToList();
            Assert.Equal(12 * layout.Boxes.Count(b => b.Kind == kind), pieces.Sum(r => r.mesh!.triangleCount));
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
}
