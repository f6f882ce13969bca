namespace Telvoran.Game;

/// <summary>
/// Turns a course layout into scene objects: the static deck merged into a few meshes per material with
/// one box collider per piece, the water, the zone triggers with their signs, the moving obstacles and
/// the scrolling markers.
/// </summary>
public static class CourseSceneBuilder
{
    /// <summary>A course's materials, coloured by its look (deck, kerbs, rails, sea, islands).</summary>
    // A textured surface takes a white tint: the shader multiplies tint and texture, so a tint in the
    // texture's own colour would square it and turn a dark deck black under a low sun.
    sealed class Palette(CourseLook look)
    {
        public readonly Material Deck = new("deck", Color.white)
        {
            mainTexture = TextureFactory.Noise(64, 7, Shade(look.Deck, 1.2f), Shade(look.Deck, 0.88f), 8, "asphalt"),
        };
        public readonly Material Ramp = new("ramp", Color.white)
        {
            mainTexture = TextureFactory.Stripes(64, 4, Color.FromHex(0xFFB13B), Color.FromHex(0xE8871A), false, "ramp stripes"),
        };
        public readonly Material Rail = new("rail", Color.white)
        {
            mainTexture = TextureFactory.Stripes(64, 2, Color.FromHex(0xF1F1F1), look.Rail, true, "rail stripes"),
        };
        public readonly Material Kerb = new("kerb", Color.white)
        {
            mainTexture = TextureFactory.Stripes(64, 2, Color.FromHex(0xF5F5F5), look.Kerb, true, "kerb stripes"),
        };
        public readonly Material Pillar = new("pillar", Color.white)
        {
            mainTexture = TextureFactory.Noise(64, 3, Color.FromHex(0xB9BBBE), Color.FromHex(0x8E9094), 6, "concrete"),
        };
        public readonly Material Structure = new("structure", Color.FromHex(0x2F3B52));
        public readonly Material Hazard = new("hazard", Color.white)
        {
            mainTexture = TextureFactory.Stripes(64, 4, Color.FromHex(0xFFD000), Color.FromHex(0x1C1C1C), false, "hazard"),
        };
        public readonly Material Water = new("water", Color.white)
        {
            mainTexture = TextureFactory.Noise(128, 11, Shade(look.Sea, 1.38f), Shade(look.Sea, 0.75f), 12, "water"),
            mainTextureScale = new Vector2(SeaSize / SeaTile, SeaSize / SeaTile),
        };
        public readonly Material Star = new("star", UiKit.Accent) { unlit = true, emissionColor = UiKit.Accent };
        public readonly Material Grass = new("island top", Color.white)
        {
            mainTexture = TextureFactory.Noise(64, 21, Shade(Islands.For(look.Islands).Top, 1.22f), Shade(Islands.For(look.Islands).Top, 0.84f), 6, "island top"),
        };
        public readonly Material Sand = new("island shore", Islands.For(look.Islands).Shore);
        // Clouds take half the sun's colour, so a low sun tints them with the fog off as well as on.
        public readonly Material Cloud = new("cloud", Color.Lerp(Color.white, look.Sun, 0.5f).WithAlpha(0.9f)) { unlit = true };
        public readonly Material Gate = new("gate", Color.white)
        {
            mainTexture = TextureFactory.Checker(64, 8, Color.white, Color.FromHex(0x111111), "finish checker"),
        };
        public readonly Material SavePoint = new("savepoint", Color.white)
        {
            mainTexture = TextureFactory.Stripes(64, 6, Color.FromHex(0x00E5FF), Color.FromHex(0x00363F), false, "save stripes"),
            unlit = true,
        };
        public readonly Material Arrow = new("arrow", Color.white)
        {
            mainTexture = TextureFactory.Chevrons(128, 32, 4, Color.FromHex(0xFFE14D), Color.FromHex(0x1A1A1A), "arrows"),
            MainTextureProperty = Material.BaseMap,
            unlit = true,
        };
        public readonly Material Share = new("share", Color.white)
        {
            mainTexture = TextureFactory.Stripes(64, 6, Color.FromHex(0xFF4FA3), Color.FromHex(0x3A0A26), false, "share stripes"),
            unlit = true,
        };

        public Material For(SurfaceKind kind) => kind switch
        {
            SurfaceKind.Deck => Deck,
            SurfaceKind.Ramp => Ramp,
            SurfaceKind.Rail => Rail,
            SurfaceKind.Kerb => Kerb,
            SurfaceKind.Pillar => Pillar,
            _ => Structure,
        };
    }

    static Color Shade(Color c, float by) => new(MathF.Min(1f, c.r * by), MathF.Min(1f, c.g * by), MathF.Min(1f, c.b * by), c.a);

    /// <summary>What the islands of a set are made of and how they stand: tops, shores, height and breadth.</summary>
    readonly record struct Islands(Color Top, Color Shore, float Height, float Breadth)
    {
        public static Islands For(IslandSet set) => set switch
        {
            IslandSet.rocky => new(Color.FromHex(0x7E858C), Color.FromHex(0x9C9386), 1.5f, 0.7f),
            IslandSet.desert => new(Color.FromHex(0xD2A763), Color.FromHex(0xF0DDB0), 0.6f, 1.3f),
            IslandSet.snowy => new(Color.FromHex(0xEEF2F6), Color.FromHex(0x7D8A96), 1.7f, 0.9f),
            IslandSet.volcanic => new(Color.FromHex(0x3A3433), Color.FromHex(0x2B2B2E), 2f, 0.8f),
            _ => new(Color.FromHex(0x4C8C4A), Color.FromHex(0xE3D3A4), 1f, 1f),
        };
    }

    // The sea is a square this wide that keeps under the camera, so it reaches the far clip plane everywhere
    // and the horizon holds with fog on or off; its waves repeat every SeaTile metres.
    const float SeaSize = 3200f;
    const float SeaTile = 50f;

    // One palette per look: the courses of one run that share a look share its materials.
    static readonly Dictionary<CourseLook, Palette> Palettes = new();
    static Palette Materials = PaletteFor(CourseLook.Default);

    static Palette PaletteFor(CourseLook look)
    {
        if (!Palettes.TryGetValue(look, out var palette)) Palettes[look] = palette = new Palette(look);
        return palette;
    }

    public static Mesh? StarMesh { get; private set; }

    // The palettes stay made; only which one is in force goes back to the default look.
    internal static void ResetStatics() => Materials = PaletteFor(CourseLook.Default);

    /// <summary>Builds the course under <paramref name="root"/> and fills the mission record.</summary>
    public static void Build(CourseLayout layout, CourseLevel level, Transform root, MissionController mission)
    {
        Materials = PaletteFor(level.Look);
        ApplyLook(level.Look);
        BuildStatic(layout, root);
        BuildWater(layout, root);
        BuildTriggers(layout, root);
        BuildObstacles(layout, root);
        BuildMarkers(layout, root, mission);
        BuildScenery(layout, root, level.Look, StableSeed(level.FileName));

        var start = new GameObject("levelStartPoint", root);
        start.transform.position = layout.StartPoint;
        var look = new GameObject("rampLookAtObject", root);
        look.transform.position = layout.FacingPoint;
        var end = new GameObject("LevelEndPoint", root);
        end.transform.position = layout.Path.Count > 0 ? layout.Path[^1].Centre : layout.FacingPoint;
        mission.levelStartPoint = start;
        mission.rampLookAtObject = look.transform;
        mission.LevelEndPoint = end;
        mission.missionValue = level.MissionValue;
    }

    /// <summary>The course's sky, sun, ambient light and fog colours (whether fog is on is the quality's say).</summary>
    internal static void ApplyLook(CourseLook look)
    {
        RenderSettings.skyTopColor = look.SkyTop;
        RenderSettings.skyHorizonColor = look.SkyHorizon;
        RenderSettings.ambientLight = look.Ambient;
        RenderSettings.fogColor = look.Fog;
        RenderSettings.fogStartDistance = look.FogStart;
        RenderSettings.fogEndDistance = look.FogEnd;
        var sun = GameObject.FindObjectOfType<Light>();
        if (sun == null) return;
        sun.color = look.Sun;
        sun.intensity = look.SunIntensity;
        sun.transform.eulerAngles = new Vector3(look.SunHeight, look.SunBearing, 0);
    }

    /// <summary>
    /// The scenery's seed from the course file's name (FNV-1a), the same in every run: string.GetHashCode
    /// is randomised per process, which moved the islands about from run to run.
    /// </summary>
    internal static int StableSeed(string fileName)
    {
        uint hash = 2166136261;
        foreach (char c in fileName) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }

    // Kerbs and rails are merged per square patch this wide, so the ones past the draw distance or behind
    // the camera are left out: a software driver shades every vertex of a mesh it is given, and these thin
    // strips are most of the course's vertices. The deck, ramps, pillars and structure stay whole and in
    // sight to the far plane, so the road ahead never ends in the air on a short-sighted quality level.
    const float DetailPatchSize = 250f;

    static bool IsThinDetail(SurfaceKind kind) => kind is SurfaceKind.Kerb or SurfaceKind.Rail;

    static int PatchOf(float coordinate) => (int)MathF.Floor(coordinate / DetailPatchSize);

    static void BuildStatic(CourseLayout layout, Transform root)
    {
        var statics = new GameObject("Course", root);
        var colliders = new GameObject("Colliders", statics.transform);
        var byPatch = new Dictionary<(SurfaceKind Kind, int X, int Z), List<(Mesh, Matrix4x4)>>();
        var hidden = HiddenBoxFaces.Find(layout.Boxes, layout.Water.SurfaceHeight);
        for (int i = 0; i < layout.Boxes.Count; i++)
        {
            var box = layout.Boxes[i];
            var world = Matrix4x4.CreateFromQuaternion(box.Rotation) * Matrix4x4.CreateTranslation(box.Center);
            // Courses start at the origin heading along z: a patch edge at x = 0 would cut the start's
            // straight in two and double its kerb and rail draws, so the columns are centred on it.
            var key = IsThinDetail(box.Kind) ? (box.Kind, PatchOf(box.Center.X + DetailPatchSize / 2), PatchOf(box.Center.Z)) : (box.Kind, 0, 0);
            if (!byPatch.TryGetValue(key, out var parts)) byPatch[key] = parts = new();
            parts.Add((TiledBox(box.Size, hiddenFaces: hidden[i]), world));

            var (center, size) = box.Collider;
            var c = new GameObject(box.Kind.ToString(), colliders.transform);
            c.transform.position = center;
            c.transform.rotation = box.Rotation;
            var collider = c.AddComponent<BoxCollider>();
            collider.size = size;
            collider.seams = box.Seams;
        }
        var made = new Dictionary<SurfaceKind, int>();
        foreach (var (key, parts) in byPatch)
        {
            made.TryGetValue(key.Kind, out int n);
            foreach (var mesh in Mesh.CombineInBatches(parts))
            {
                var part = new GameObject(key.Kind + " mesh " + n++, statics.transform);
                MeshRenderer.AddTo(part, mesh, Materials.For(key.Kind)).ignoreDrawDistance = !IsThinDetail(key.Kind);
            }
            made[key.Kind] = n;
        }
    }

    /// <summary>A box whose texture repeats every <paramref name="tile"/> metres on each face, so it keeps its
    /// proportions; the faces in <paramref name="hiddenFaces"/> (<see cref="HiddenBoxFaces.Bit"/>) are left out.</summary>
    static Mesh TiledBox(Vector3 size, float tile = 4f, int hiddenFaces = 0)
    {
        var mesh = Mesh.Box(size);
        if (hiddenFaces != 0) mesh = WithoutFaces(mesh, hiddenFaces);
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        for (int i = 0; i < v.Length; i++)
        {
            var a = Vector3.Abs(n[i]);
            uv[i] = a.Y >= a.X && a.Y >= a.Z ? new Vector2(v[i].X, v[i].Z) / tile
                : a.X >= a.Z ? new Vector2(v[i].Z, v[i].Y) / tile
                : new Vector2(v[i].X, v[i].Y) / tile;
        }
        mesh.MarkModified();
        return mesh;
    }

    // The box mesh lays its six faces four vertices each, in the mask's order.
    static Mesh WithoutFaces(Mesh box, int hiddenFaces)
    {
        static bool Kept(int vertex, int hidden) => (hidden & (1 << (vertex / 4))) == 0;
        var map = new int[box.vertexCount];
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int k = 0; k < box.vertexCount; k++)
        {
            if (!Kept(k, hiddenFaces)) continue;
            map[k] = v.Count;
            v.Add(box.vertices[k]);
            n.Add(box.normals[k]);
            uv.Add(box.uv[k]);
        }
        var t = new List<int>();
        var tris = box.triangles;
        for (int k = 0; k < tris.Length; k += 3)
            if (Kept(tris[k], hiddenFaces))
                for (int c = 0; c < 3; c++) t.Add(map[tris[k + c]]);
        var mesh = new Mesh("Box");
        mesh.SetGeometry(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        return mesh;
    }

    static void BuildWater(CourseLayout layout, Transform root)
    {
        var w = layout.Water;
        var water = new GameObject(CourseLayout.WaterObjectName, root);
        water.transform.position = new Vector3(w.Center.X, w.SurfaceHeight - w.Depth / 2, w.Center.Y);
        var trigger = water.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(w.Size.X, w.Depth, w.Size.Y);

        var surface = new GameObject("WaterSurface", root);
        surface.transform.position = new Vector3(w.Center.X, w.SurfaceHeight, w.Center.Y);
        var sea = MeshRenderer.AddTo(surface, Mesh.Plane(SeaSize, SeaSize, 1f), Materials.Water);
        sea.castShadows = false; // lies under everything
        sea.drawLast = true;     // so only the sea the course and islands leave open is shaded
        surface.AddComponent<WaterDrift>().tile = SeaTile;
    }

    static void BuildTriggers(CourseLayout layout, Transform root)
    {
        var zones = new GameObject("Zones", root);
        foreach (var t in layout.Triggers)
        {
            var zone = new GameObject(ZoneName(t.Kind), zones.transform);
            zone.transform.position = t.Center;
            zone.transform.rotation = t.Rotation;
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = t.Size;
            zone.AddComponent<ExtraComponentTriggers>()._componentType = (componentType)(int)t.Kind;
            switch (t.Kind)
            {
                case CourseTriggerKind.star:
                    var star = new GameObject("StarModel", zone.transform);
                    star.transform.localPosition = Vector3.Zero;
                    MeshRenderer.AddTo(star, StarMesh ??= MakeStarMesh(0.9f, 0.38f, 0.28f), Materials.Star);
                    star.AddComponent<Spinner>();
                    break;
                case CourseTriggerKind.fiveHunderedmtr:
                    Sign(zones.transform, t, "500 M", Color.FromHex(0xFFB300));
                    break;
                case CourseTriggerKind.twoHunderedmtr:
                    Sign(zones.transform, t, "200 M", Color.FromHex(0xFF5722));
                    break;
                case CourseTriggerKind.None:
                    FinishGate(zones.transform, t);
                    break;
            }
        }
    }

    static string ZoneName(CourseTriggerKind kind) => kind switch
    {
        CourseTriggerKind.None => "Finish",
        CourseTriggerKind.star => "Star",
        CourseTriggerKind.fiveHunderedmtr => "500m marker",
        _ => "200m marker",
    };

    /// <summary>A gantry over the deck with the distance painted on it; it stays when the zone hides.</summary>
    static void Sign(Transform parent, TriggerVolume t, string text, Color colour)
    {
        var gantry = Gantry(parent, "Sign " + text, t, 7f);
        Board(gantry.transform, text, colour, 7f, new Vector3(t.Size.X * 0.6f, 2.2f, 0.3f));
    }

    /// <summary>A board with the text painted on both faces, unlit so it reads in any light.</summary>
    static void Board(Transform gantry, string text, Color colour, float height, Vector3 size)
    {
        var board = new GameObject("Board", gantry);
        board.transform.localPosition = new Vector3(0, height, 0);
        var mat = new Material("sign " + text, Color.white)
        {
            mainTexture = TextureFactory.Sign(text, Color.white, colour, 6, 3),
            // The texture's rows run top down and the box face's V runs bottom up: without this the
            // lettering stands on its head, and an upturned 5 reads as a 2.
            mainTextureScale = new Vector2(1, -1),
            unlit = true,
        };
        MeshRenderer.AddTo(board, Mesh.Box(size), mat);
    }

    static void FinishGate(Transform parent, TriggerVolume t)
    {
        var gate = Gantry(parent, "FinishGate", t, 8f);
        var banner = new GameObject("Banner", gate.transform);
        banner.transform.localPosition = new Vector3(0, 8f, 0);
        // Square chequers: the 8-cell texture every 3.6 m gives the 1.8 m banner four rows of 0.45 m.
        MeshRenderer.AddTo(banner, TiledBox(new Vector3(t.Size.X + 1.6f, 1.8f, 0.4f), 3.6f), Materials.Gate);
        // Thicker than the chequered banner, so the word stands out of it on both faces.
        Board(gate.transform, "FINISH", Color.FromHex(0xD32F2F), 8f, new Vector3(MathF.Min(t.Size.X * 0.5f, 6.4f), 1.6f, 0.6f));
        var line = new GameObject("FinishLine", gate.transform);
        line.transform.localPosition = new Vector3(0, -t.Size.Y / 2 + 0.06f, 0);
        MeshRenderer.AddTo(line, TiledBox(new Vector3(t.Size.X, 0.04f, 1.6f), 3.2f), Materials.Gate);
    }

    static GameObject Gantry(Transform parent, string name, TriggerVolume t, float height)
    {
        var g = new GameObject(name, parent);
        g.transform.position = t.Center;
        g.transform.rotation = t.Rotation;
        float half = t.Size.X / 2 + 0.6f, baseY = -t.Size.Y / 2;
        foreach (float x in new[] { -half, half })
        {
            var post = new GameObject("Post", g.transform);
            post.transform.localPosition = new Vector3(x, baseY + (height + 1f) / 2, 0);
            MeshRenderer.AddTo(post, Mesh.Box(new Vector3(0.5f, height + 1f, 0.5f)), Materials.Structure);
        }
        return g;
    }

    static void BuildObstacles(CourseLayout layout, Transform root)
    {
        var group = new GameObject("Obstacles", root);
        foreach (var o in layout.Obstacles)
        {
            var anchor = new GameObject(o.Kind + " obstacle", group.transform);
            anchor.transform.position = o.Position;
            anchor.transform.rotation = o.Rotation;
            GameObject moving = anchor;
            if (o.Kind is CourseObstacleKind.vertical or CourseObstacleKind.SpringPlatform)
                moving = new GameObject("Moving", anchor.transform);
            var controller = moving.AddComponent<ObstacleController>();
            controller._obstacleType = (obstacleType)(int)o.Kind;
            controller.rotateSpeed = o.RotateSpeed;
            foreach (var part in o.Parts)
            {
                var p = new GameObject("Part", moving.transform);
                p.transform.localPosition = part.Center;
                MeshRenderer.AddTo(p, TiledBox(part.Size), Materials.Hazard);
                var collider = p.AddComponent<BoxCollider>();
                collider.size = part.Size;
                // The platform is drawn rising 0.3 m a frame, 18 m/s at 60 frames a second: pushed that hard a
                // car flies 15-60 m. It kicks at a spring's pace instead, the same at any frame rate or step.
                if (o.Kind == CourseObstacleKind.SpringPlatform) collider.maxFollowSpeed = SpringKickSpeed;
            }
        }
    }

    /// <summary>The fastest the spring platform pushes a car up (m/s): a throw of about 3 m.</summary>
    const float SpringKickSpeed = 8f;

    static void BuildMarkers(CourseLayout layout, Transform root, MissionController mission)
    {
        var group = new GameObject("Markers", root);
        foreach (var m in layout.Markers)
        {
            var go = new GameObject(m.Kind.ToString(), group.transform);
            go.transform.position = m.Position;
            go.transform.rotation = m.Rotation;
            switch (m.Kind)
            {
                case CourseMarkerKind.SavePoint:
                    MeshRenderer.AddTo(go, Mesh.Box(m.Size), Materials.SavePoint);
                    go.AddComponent<SavePointEffect>();
                    // A tall volume over the strip, so passing it is seen whatever the vehicle's bounce.
                    var passage = go.AddComponent<BoxCollider>();
                    passage.isTrigger = true;
                    passage.size = new Vector3(m.Size.X, 6f, m.Size.Z);
                    passage.center = new Vector3(0, 3f, 0);
                    go.AddComponent<SavePointTrigger>();
                    mission.savePoints.Add(go);
                    break;
                case CourseMarkerKind.TurnArrow:
                    var arrowMat = Materials.Arrow;
                    if (m.Turn == TurnDirection.Left)
                        arrowMat = new Material(arrowMat) { name = "arrow left", mainTextureScale = new Vector2(-1, 1) };
                    MeshRenderer.AddTo(go, Mesh.Box(m.Size), arrowMat);
                    go.AddComponent<ArrowForTurnings>();
                    break;
                case CourseMarkerKind.ShareTarget:
                    MeshRenderer.AddTo(go, Mesh.Box(m.Size), Materials.Share);
                    go.AddComponent<Target_Point_ForShare>();
                    break;
            }
        }
    }

    /// <summary>
    /// Islands on the sea and clouds in the sky, far from the deck, merged into one mesh per material so
    /// the scenery costs three draws.
    /// </summary>
    static void BuildScenery(CourseLayout layout, Transform root, CourseLook look, int seed)
    {
        var rng = new System.Random(seed);
        var set = Islands.For(look.Islands);
        var grass = new List<(Mesh, Matrix4x4)>();
        var sand = new List<(Mesh, Matrix4x4)>();
        var clouds = new List<(Mesh, Matrix4x4)>();
        // Clouds are coarse on purpose: soft, far off and flattened, more triangles would not show.
        var sphere = Mesh.Sphere(1f, 8, 14);
        // A hill stands on the sea surface (y = 0) with its widest ring; below that ring it is under the
        // opaque sea, which is drawn after it and would only paint over it.
        var hill = Band(sphere, 0.01f, float.PositiveInfinity);
        // A shore is the rim of a low disc around its hill, raised 0.2 m, so its edge rises out of the sea:
        // its middle (above 0.5, within 0.71 of its radius) lies wholly inside the hill, which is at least
        // 6 m high there, so only its ring shows.
        var rim = Band(sphere, -0.3f, 0.5f);
        var puff = Mesh.Sphere(1f, 4, 7);
        var islands = new List<(float Away, Matrix4x4 Top, Matrix4x4 Shore)>();
        var path = layout.Path;
        if (path.Count < 2) return;
        for (int i = 0; i < 14; i++)
        {
            var p = path[rng.Next(path.Count)].Centre;
            float side = rng.Next(2) == 0 ? -1f : 1f;
            float away = 180f + (float)rng.NextDouble() * 320f;
            var at = new Vector3(p.X + side * away, 0, p.Z + ((float)rng.NextDouble() - 0.5f) * 200f);
            if (TooClose(path, at, 120f)) continue;
            float r = (30f + (float)rng.NextDouble() * 70f) * set.Breadth;
            float h = (10f + (float)rng.NextDouble() * 35f) * set.Height;
            islands.Add((DistanceFrom(path, at),
                Matrix4x4.CreateScale(r, h, r * 0.8f) * Matrix4x4.CreateTranslation(at),
                Matrix4x4.CreateScale(r * 1.25f, 2.5f, r * 1.05f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.2f, 0))));
        }
        // Seen from the course, an island nearer to it stands in front of one further out: drawn nearest
        // first, the hidden parts of the others fail the depth test instead of being shaded twice.
        islands.Sort((a, b) => a.Away.CompareTo(b.Away));
        foreach (var (_, top, shore) in islands)
        {
            grass.Add((hill, top));
            sand.Add((rim, shore));
        }
        for (int i = 0; i < 24; i++)
        {
            var p = path[rng.Next(path.Count)].Centre;
            var at = new Vector3(p.X + ((float)rng.NextDouble() - 0.5f) * 900f, 140f + (float)rng.NextDouble() * 80f, p.Z + ((float)rng.NextDouble() - 0.5f) * 900f);
            float r = 25f + (float)rng.NextDouble() * 40f;
            clouds.Add((puff, Matrix4x4.CreateScale(r * 1.8f, r * 0.35f, r) * Matrix4x4.CreateTranslation(at)));
        }
        // Likewise the clouds over the course first.
        clouds.Sort((a, b) => DistanceFrom(path, a.Item2.Translation).CompareTo(DistanceFrom(path, b.Item2.Translation)));
        var scenery = new GameObject("Scenery", root);
        AddMerged(scenery, "Islands", grass, Materials.Grass);
        AddMerged(scenery, "Beaches", sand, Materials.Sand);
        AddMerged(scenery, "Clouds", clouds, Materials.Cloud);
    }

    /// <summary>
    /// The band of a hill (unit radius, centred on the sea surface at y = 0) between two heights: triangles
    /// wholly below <paramref name="low"/> lie under the sea, yet would be drawn before it; those wholly above
    /// <paramref name="high"/> are left out where something else is known to cover them.
    /// </summary>
    static Mesh Band(Mesh mesh, float low, float high)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var kept = new List<int>();
        int used = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            float lowest = MathF.Min(v[t[i]].Y, MathF.Min(v[t[i + 1]].Y, v[t[i + 2]].Y));
            float highest = MathF.Max(v[t[i]].Y, MathF.Max(v[t[i + 1]].Y, v[t[i + 2]].Y));
            if (highest < low || lowest > high) continue;
            for (int k = 0; k < 3; k++)
            {
                if (map[t[i + k]] < 0) map[t[i + k]] = used++;
                kept.Add(map[t[i + k]]);
            }
        }
        var vertices = new Vector3[used];
        var normals = new Vector3[used];
        var uv = new Vector2[used];
        for (int i = 0; i < v.Length; i++)
        {
            if (map[i] < 0) continue;
            vertices[map[i]] = v[i];
            normals[map[i]] = mesh.normals[i];
            uv[map[i]] = mesh.uv[i];
        }
        var band = new Mesh(mesh.name + " band");
        band.SetGeometry(vertices, normals, uv, kept.ToArray());
        return band;
    }

    static bool TooClose(IReadOnlyList<PathPoint> path, Vector3 at, float distance) => DistanceFrom(path, at) < distance;

    /// <summary>How far <paramref name="at"/> lies from the nearest point of the path, across the ground.</summary>
    static float DistanceFrom(IReadOnlyList<PathPoint> path, Vector3 at)
    {
        float nearest = float.PositiveInfinity;
        foreach (var p in path)
        {
            float dx = p.Centre.X - at.X, dz = p.Centre.Z - at.Z;
            nearest = MathF.Min(nearest, dx * dx + dz * dz);
        }
        return MathF.Sqrt(nearest);
    }

    static void AddMerged(GameObject parent, string name, List<(Mesh, Matrix4x4)> parts, Material material)
    {
        if (parts.Count == 0) return;
        int n = 0;
        foreach (var mesh in Mesh.CombineInBatches(parts))
        {
            var go = new GameObject(name + " " + n++, parent.transform);
            MeshRenderer.AddTo(go, mesh, material).castShadows = false;
        }
    }

    /// <summary>A five-pointed star, extruded, standing up and facing along Z.</summary>
    static Mesh MakeStarMesh(float outer, float inner, float depth)
    {
        var ring = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            ring[i] = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0);
        }
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var front = new Vector3(0, 0, depth / 2);
        var back = new Vector3(0, 0, -depth / 2);
        for (int i = 0; i < 10; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 10];
            // Front fan, back fan and the side wall, each with its own vertices for flat shading.
            // Counter-clockwise seen from outside: the ring runs counter-clockwise seen from +Z.
            var af = a + front * 0.3f; var bf = b + front * 0.3f;
            var ab = a + back * 0.3f; var bb = b + back * 0.3f;
            AddTri(verts, tris, front, af, bf);
            AddTri(verts, tris, back, bb, ab);
            AddTri(verts, tris, af, ab, bb);
            AddTri(verts, tris, af, bb, bf);
        }
        var mesh = new Mesh("star");
        mesh.SetGeometry(verts.ToArray(), null, null, tris.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    static void AddTri(List<Vector3> v, List<int> t, Vector3 a, Vector3 b, Vector3 c)
    {
        int i = v.Count;
        v.Add(a); v.Add(b); v.Add(c);
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
    }
}
