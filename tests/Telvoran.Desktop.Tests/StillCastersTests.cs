using Telvoran.Desktop.Backend;

namespace Telvoran.Desktop.Tests;

/// <summary>The still part of the shadow map: it is kept only while every caster in it stands where it was
/// drawn, and what moved is drawn with the moving casters from then on.</summary>
public class StillCastersTests
{
    static readonly Material Grey = new("grey", Color.gray);

    // Game objects belong to the engine made last.
    public StillCastersTests() => _ = new GameEngine();

    static MeshRenderer Caster(Vector3 at, bool casts = true, bool transparent = false)
    {
        var obj = new GameObject("caster");
        obj.transform.position = at;
        var r = MeshRenderer.AddTo(obj, Mesh.Box(Vector3.One), transparent ? new Material("glass", Color.white) { transparent = true } : Grey);
        r.castShadows = casts;
        return r;
    }

    static ShadowCasters Near(Renderer[] shown) => new(shown, Vector3.Zero, 50f);

    static StillCasters DrawnFrom(Renderer[] shown)
    {
        var still = new StillCasters();
        foreach (var (r, world) in Near(shown)) still.Add(r, world);
        return still;
    }

    [Fact]
    public void Only_opaque_casters_within_reach_of_the_map_are_drawn()
    {
        var near = Caster(new Vector3(10, 0, 0));
        Renderer[] shown = { near, Caster(new Vector3(200, 0, 0)), Caster(Vector3.Zero, casts: false), Caster(Vector3.Zero, transparent: true) };
        var found = new List<MeshRenderer>();
        foreach (var (r, _) in Near(shown)) found.Add(r);
        Assert.Equal(new[] { near }, found);
    }

    public static TheoryData<string> Changes => new() { "none", "moved", "hidden", "appeared" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_still_part_is_kept_only_while_its_casters_stay_put(string change)
    {
        var car = Caster(new Vector3(5, 0, 0));
        var deck = Caster(Vector3.Zero);
        var sign = Caster(new Vector3(0, 0, 20));
        var still = DrawnFrom(new Renderer[] { car, deck });

        Renderer[] shown = change switch
        {
            "hidden" => new Renderer[] { car },
            "appeared" => new Renderer[] { car, deck, sign },
            _ => new Renderer[] { car, deck },
        };
        if (change == "moved") car.transform.position = new Vector3(6, 0, 0);

        // Something new near the map joins the moving casters until the still part is drawn again.
        Assert.Equal(change is "none" or "appeared", still.Unchanged(Near(shown)));
        Assert.Equal(change == "moved", still.Moves(car));
        Assert.False(still.Moves(deck));
    }

    [Fact]
    public void A_caster_seen_moving_stays_out_of_the_still_part()
    {
        var car = Caster(new Vector3(5, 0, 0));
        Renderer[] shown = { car, Caster(Vector3.Zero) };
        var still = DrawnFrom(shown);
        car.transform.position = new Vector3(6, 0, 0);
        Assert.False(still.Unchanged(Near(shown)));

        // Drawn again: the car stops, yet it is still drawn every frame rather than in the still part.
        still.Clear();
        foreach (var (r, world) in Near(shown))
            if (!still.Moves(r)) still.Add(r, world);
        Assert.False(still.Holds(car));
        Assert.True(still.Unchanged(Near(shown)));
        Assert.True(still.Moves(car));
    }
}

/// <summary>The patch of the shadow map drawn again each frame: wherever a moving caster was or is, with its margin, inside the map.</summary>
public class TexelsTests
{
    [Fact]
    public void The_patch_covers_every_point_last_and_this_frame_and_stays_inside_the_map()
    {
        var car = Texels.Empty.Including(10.2f, 20.9f).Including(14.5f, 18f);
        Assert.Equal(new Texels(10, 18, 5, 3), car);
        var last = Texels.Empty.Including(30f, 5f);
        Assert.Equal(new Texels(10, 5, 21, 16), car.Union(last));
        Assert.Equal(car, car.Union(Texels.Empty));
        Assert.Equal(car, Texels.Empty.Union(car));

        // The margin for the soft filter, cut at the map's edges; a patch wholly outside is nothing to draw.
        Assert.Equal(new Texels(7, 15, 11, 9), car.Grown(3));
        Assert.Equal(new Texels(0, 0, 3, 4), Texels.Empty.Including(-5f, -5f).Including(2f, 3f).Within(64));
        Assert.Equal(new Texels(60, 60, 4, 4), Texels.Empty.Including(60f, 60f).Including(90f, 90f).Within(64));
        Assert.True(Texels.Empty.Including(100f, 100f).Within(64).IsEmpty);
        Assert.True(Texels.Empty.Grown(3).IsEmpty);
    }
}
