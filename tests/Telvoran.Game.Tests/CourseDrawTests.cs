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
        var drawn = SceneDrawList.Collect(f.Engine).Opaque.ToArray().Select(i => i.Renderer).ToHashSet();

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
    }
}
